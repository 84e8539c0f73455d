using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Plumbrook.Services.OperatorConsole.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>What operators did, newest first, a page at a time.</summary>
internal sealed class AuditModel(AuditLog audit) : PageModel
{
    public const int PageSize = 50;

    [FromQuery(Name = "before")]
    public string? Before { get; set; }

    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    /// <summary>Where the next page starts; null on the last one.</summary>
    public long? Older { get; private set; }

    public string? Problem { get; private set; }

    public async Task OnGetAsync()
    {
        if (!PageStart.TryRead(Before, out long? before, out string problem))
        {
            Problem = problem;
            return;
        }
        var page = await audit.PageAsync(before, PageSize + 1, HttpContext.RequestAborted);
        Entries = page.Take(PageSize).ToList();
        Older = page.Count > PageSize ? Entries[^1].Id : null;
    }
}
