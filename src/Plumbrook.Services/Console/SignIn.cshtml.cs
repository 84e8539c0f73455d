/*
 * Handles the operators' sign-in form. A post passes through the form's own checks, the name's
 * normalization and OperatorAccounts.SignInAsync, whose result holds a lock time, a stamp or
 * neither. Only a stamp leads to a cookie session and a redirect; the other outcomes show the form
 * again with a message. Refusals by the accounts and successful sign-ins are written to the audit
 * log.
 */
using System.ComponentModel.DataAnnotations;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Plumbrook.Services.OperatorConsole.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>The sign-in form: a right name and password starts a session; too many wrong ones lock the name for a while.</summary>
internal sealed class SignInModel(OperatorAccounts accounts, AuditLog audit) : PageModel
{
    /// <summary>
    /// Bound on GET too, since the address that opens the form may carry the page to return to.
    /// </summary>
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    /// <summary>
    /// The framework puts the maximum length in place of {1}. The length is checked on the text as
    /// typed, before normalization trims it.
    /// </summary>
    [BindProperty]
    [Required(ErrorMessage = "Type your operator name.")]
    [StringLength(OperatorName.MaxLength, ErrorMessage = "An operator name has at most {1} characters.")]
    public string? Name { get; set; }

    [BindProperty]
    [Required(ErrorMessage = "Type your password.")]
    [StringLength(OperatorPassword.MaxLength, ErrorMessage = "A password has at most {1} characters.")]
    public string? Password { get; set; }

    public string? Message { get; private set; }

    public async Task<IActionResult> OnPostAsync()
    {
        // Required rejects missing values here, which is what makes Name! and Password! below
        // sound.
        if (!ModelState.IsValid)
            return Page();
        if (!OperatorName.TryNormalize(Name!, out string name, out _))
        {
            Message = WrongNameOrPassword;
            return Page();
        }
        var result = await accounts.SignInAsync(name, Password!, HttpContext.RequestAborted);
        // The lock is looked at first, so a locked name gets the time to wait instead of the
        // wrong-password message.
        if (result.LockedUntil is { } until)
        {
            await audit.WriteAsync(new AuditRecord(AuditLog.NotSignedIn, "sign-in refused: locked", "operator " + name, ""), HttpContext.RequestAborted);
            Message = $"Too many failed sign-ins for this name. Try again after {until.UtcDateTime:HH:mm} UTC.";
            return Page();
        }
        if (result.Stamp is not { } stamp)
        {
            await audit.WriteAsync(new AuditRecord(AuditLog.NotSignedIn, "sign-in refused", "operator " + name, ""), HttpContext.RequestAborted);
            Message = WrongNameOrPassword;
            return Page();
        }
        // The principal is built from the normalized name and the stamp SignInAsync returned, not
        // from the name as typed.
        await HttpContext.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, ConsoleOperator.Principal(name, stamp));
        await audit.WriteAsync(new AuditRecord(name, "signed in", "operator " + name, ""), HttpContext.RequestAborted);
        return LocalRedirect(ConsoleReturn.Or(ReturnUrl, ConsoleSetup.Prefix));
    }

    // One message for both, so the form never tells which names exist.
    const string WrongNameOrPassword = "The name or the password is wrong.";
}
