using Plumbrook.Services;
using Microsoft.AspNetCore.Builder;

namespace Plumbrook.Tests.Offerwall;

/// <summary>The real services (wallet and offerwall vendor) on a loopback port with a fresh SQLite file.</summary>
public sealed class LocalVendor : IAsyncDisposable
{
    readonly WebApplication app;
    public readonly string dataDir, baseUrl;
    public readonly ServiceTokens tokens;
    readonly HttpClient http = new();

    LocalVendor(WebApplication app, string dataDir, ServiceTokens tokens)
    {
        this.app = app;
        this.dataDir = dataDir;
        this.tokens = tokens;
        baseUrl = ServicesHost.BaseUrl(app);
    }

    public string orvelUrl => baseUrl + "/orvel/v1";

    public static async Task<LocalVendor> StartAsync()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-vendor-" + Guid.NewGuid().ToString("N"));
        var tokens = ServiceTokens.LoadOrCreate(dataDir);
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken, ServiceToken = tokens.ServiceToken, VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir,
        };
        var app = await ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None);
        return new LocalVendor(app, dataDir, tokens);
    }

    /// <summary>The player's wallet balance, read the way the app reads it.</summary>
    public async Task<decimal> BalanceAsync(string userId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/wallet/v0/balance");
        request.Headers.Add("X-CLIENT-TOKEN", tokens.ClientToken);
        request.Headers.Add("X-USER-ID", userId);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("balance").GetDecimal();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await app.DisposeAsync();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
