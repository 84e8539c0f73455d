namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>Where the tests save the browser's screenshots: PLUMBROOK_SCREENSHOTS, or a folder beside the tests.</summary>
public static class Screenshots
{
    public static string PathOf(string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("PLUMBROOK_SCREENSHOTS") is { Length: > 0 } folder ? folder
            : Path.Combine(AppContext.BaseDirectory, "screenshots"), name);
}
