using Microsoft.AspNetCore.Builder;

namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>The real services on a free loopback port, with a fresh data directory of their own that goes with them.</summary>
public sealed class ConsoleServices : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string dataDir;

    ConsoleServices(WebApplication app, string dataDir)
    {
        this.app = app;
        this.dataDir = dataDir;
    }

    public string BaseUrl => ServicesHost.BaseUrl(app);

    /// <summary>The services' own parts, for arranging records the way their requests would leave them.</summary>
    public IServiceProvider Services => app.Services;

    public static async Task<ConsoleServices> StartAsync()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-console-" + Guid.NewGuid().ToString("N"));
        var settings = new ServicesSettings
        {
            ClientToken = "browser-client-token",
            ServiceToken = "browser-service-token",
            VendorApiKey = "browser-vendor-key",
            DataDir = dataDir,
        };
        return new(await ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None), dataDir);
    }

    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        Directory.Delete(dataDir, recursive: true);
    }
}
