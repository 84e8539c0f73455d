namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>
/// The Chromium and chromedriver the machine has installed (Debian's `chromium` and `chromium-driver`). The tests
/// never fetch a browser or a driver: without these two they are skipped, or fail under CI=true.
/// </summary>
public static class Chromium
{
    public static readonly string? BrowserPath = Find("chromium", "chromium-browser");
    public static readonly string? DriverPath = Find("chromedriver");

    public static bool Installed => BrowserPath is not null && DriverPath is not null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public const string Missing = "Chromium and chromedriver are not installed (apt-get install chromium chromium-driver)";

    static string? Find(params string[] names) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin")
            .SelectMany(dir => names.Select(name => Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);
}
