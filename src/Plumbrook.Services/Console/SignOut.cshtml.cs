using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Plumbrook.Services.OperatorConsole.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>Ends the session; only by a form post, so a link on another page cannot sign an operator out.</summary>
internal sealed class SignOutModel(AuditLog audit) : PageModel
{
    public IActionResult OnGet() => LocalRedirect(ConsoleSetup.Prefix);

    public async Task<IActionResult> OnPostAsync()
    {
        string name = ConsoleOperator.Name(HttpContext);
        await audit.WriteAsync(new AuditRecord(name, "signed out", "operator " + name, ""), HttpContext.RequestAborted);
        await HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return LocalRedirect(ConsoleSetup.Prefix + "/signin");
    }
}
