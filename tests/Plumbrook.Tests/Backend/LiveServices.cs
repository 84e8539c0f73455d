/*
 * Runs the wallet and payout services inside the test process, so that tests reach them over real
 * HTTP. xUnit awaits InitializeAsync before the tests that use the instance and DisposeAsync after
 * them. BaseUrl is empty until the services are up, so CreditAsync works only between those two
 * calls.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;

namespace Plumbrook.Tests.Backend;

/// <summary>The real wallet and payout services on a free loopback port with a SQLite file of their own.</summary>
public sealed class LiveServices : IAsyncLifetime
{
    public const string ClientToken = "test-client-token";
    public const string VendorApiKey = "test-vendor-key";
    const string ServiceToken = "test-service-token";

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-backend-tests-" + Guid.NewGuid().ToString("N"));
    WebApplication? app;
    readonly HttpClient http = new();

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var settings = new ServicesSettings
        {
            ClientToken = ClientToken,
            ServiceToken = ServiceToken,
            VendorApiKey = VendorApiKey,
            DataDir = dataDir,
            LevelRewards = new() { [1] = 0.05m, [2] = 0.07m },
        };
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read back from the app.
        app = await ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None);
        BaseUrl = ServicesHost.BaseUrl(app);
    }

    /// <summary>Credits the user as a backend would, through the internal endpoint.</summary>
    public async Task CreditAsync(string user, decimal amount)
    {
        // The invariant culture keeps the dot in the amount: 0.5 written as 0,5 would break the
        // JSON. Each call has a new idempotency key, so two equal credits are two separate
        // requests.
        var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "/internal/v0/credit")
        {
            Content = new StringContent(
                $$"""{"userId":"{{user}}","amount":{{amount.ToString(CultureInfo.InvariantCulture)}},"type":"orvel","idempotencyKey":"{{Guid.NewGuid()}}"}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-SERVICE-TOKEN", ServiceToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The app stops before its data folder is deleted. It is null if the start failed.
        if (app != null) await app.DisposeAsync();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }
}
