using System.Security.Claims;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>The signed-in operator as the session cookie carries them: the name and the account's stamp.</summary>
internal static class ConsoleOperator
{
    public const string StampClaim = "plumbrook-console-stamp";

    public static ClaimsPrincipal Principal(string name, string stamp) =>
        new(new ClaimsIdentity([new Claim(ClaimTypes.Name, name), new Claim(StampClaim, stamp)],
            CookieAuthenticationDefaults.AuthenticationScheme));

    /// <summary>The operator of a request that passed the sign-in check.</summary>
    public static string Name(HttpContext context) =>
        context.User.Identity?.Name ?? throw new InvalidOperationException("The console page runs without a signed-in operator.");
}
