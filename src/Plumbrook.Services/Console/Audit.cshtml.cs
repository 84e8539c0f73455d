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

    /// <summary>The console page that shows the record a line is about; null for records without one (operators).</summary>
    public static string? RecordLink(string record)
    {
        string[] parts = record.Split(' ', 2);
        if (parts.Length < 2)
            return null;
        return parts[0] switch
        {
            "player" => "/console/player?q=" + Uri.EscapeDataString(parts[1]),
            // A claim's record is "claim USER/CLAIMID", and the player's page lists their claims.
            "claim" when parts[1].LastIndexOf('/') is > 0 and var slash => "/console/player?q=" + Uri.EscapeDataString(parts[1][..slash]),
            "payout" when long.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out long id) =>
                "/console/payouts?before=" + (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
    }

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
