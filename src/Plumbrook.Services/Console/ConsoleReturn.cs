namespace Plumbrook.Services.OperatorConsole;

/// <summary>Where a page may send the operator back to: only a path of the console itself, never another site.</summary>
internal static class ConsoleReturn
{
    public static string Or(string? returnUrl, string fallback) =>
        returnUrl is { Length: > 0 } url && IsConsolePath(url) && !url.Contains('\\') && Uri.IsWellFormedUriString(url, UriKind.Relative)
            ? url
            : fallback;

    static bool IsConsolePath(string url) =>
        url == ConsoleSetup.Prefix || url.StartsWith(ConsoleSetup.Prefix + "/", StringComparison.Ordinal)
        || url.StartsWith(ConsoleSetup.Prefix + "?", StringComparison.Ordinal);
}
