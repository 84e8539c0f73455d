namespace Plumbrook.Services.OperatorConsole;

/// <summary>What a new operator's password must be: long enough to resist guessing, short enough to hash quickly.</summary>
internal static class OperatorPassword
{
    public const int MinLength = 12;
    public const int MaxLength = 256;

    /// <summary>Empty when the password will do, otherwise why not.</summary>
    public static string Problem(string password) =>
        password.Length < MinLength ? $"A password needs at least {MinLength} characters."
        : password.Length > MaxLength ? $"A password has at most {MaxLength} characters."
        : password.Trim().Length != password.Length ? "A password cannot start or end with a space."
        : "";
}
