using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;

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

    /// <summary>The running services, for a test that acts as an operator on their stores.</summary>
    public IServiceProvider services => app.Services;

    /// <param name="playTimeFactor">How much faster than real seconds play time counts.</param>
    /// <param name="playClock">The clock sessions are timed by; by default one that jumps a day at every reading.</param>
    public static async Task<LocalVendor> StartAsync(int playTimeFactor = 1, TimeProvider? playClock = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-vendor-" + Guid.NewGuid().ToString("N"));
        var tokens = ServiceTokens.LoadOrCreate(dataDir, Console.WriteLine);
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken, ServiceToken = tokens.ServiceToken, VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir, VendorPlayTimeFactor = playTimeFactor, PlayClock = playClock ?? new Plumbrook.Backend.SampleSessionClock(),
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
        // A refused request throws here instead of being parsed as a balance.
        response.EnsureSuccessStatusCode();
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("balance").GetDecimal();
    }

    /// <summary>What the vendor has recorded of the player's consent, as the SDK's start call reads it.</summary>
    public async Task<(bool tos, bool usage)> ConsentAsync(string userId)
    {
        using var json = await SendAsync(HttpMethod.Post, "/init", userId, """{"subId1":"n","subId2":"c"}""");
        return (json.RootElement.GetProperty("tosAccepted").GetBoolean(), json.RootElement.GetProperty("usageAccepted").GetBoolean());
    }

    /// <summary>Accepts the terms and grants usage access at the vendor, as the onboarding would.</summary>
    public async Task GiveConsentAsync(string userId)
    {
        (await SendAsync(HttpMethod.Post, "/consent/tos", userId, null)).Dispose();
        (await SendAsync(HttpMethod.Post, "/consent/usage", userId, null)).Dispose();
    }

    /// <summary>
    /// Throws on any status that is not a success. The caller owns the returned document and has to
    /// dispose it.
    /// </summary>
    async Task<System.Text.Json.JsonDocument> SendAsync(HttpMethod method, string path, string userId, string? body)
    {
        using var request = new HttpRequestMessage(method, orvelUrl + path);
        request.Headers.Add("X-ORVEL-API-KEY", tokens.VendorApiKey);
        request.Headers.Add("X-ORVEL-USER", userId);
        if (body != null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>The services stop answering, as when the vendor goes down; disposing stays the test's to do.</summary>
    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        // The host is stopped first, as files it still holds open could keep the folder from being
        // deleted.
        await app.DisposeAsync();
        // A file that is still locked leaves the folder behind in the temp directory and does not
        // fail the test.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
