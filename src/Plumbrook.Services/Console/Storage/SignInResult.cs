namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>How a sign-in ended: signed in with the account's stamp, refused, or locked out until a time.</summary>
internal sealed record SignInResult(string? Stamp, DateTimeOffset? LockedUntil)
{
    public static readonly SignInResult Refused = new(null, null);

    public static SignInResult SignedIn(string stamp) => new(stamp, null);

    public static SignInResult LockedOut(DateTimeOffset until) => new(null, until);
}
