using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;

/// <summary>
/// Wallet and payout services of the samples' own, on a free loopback port with a scratch database, started once
/// per process and stopped when it ends: a sample shows real options and answers without touching the install's
/// data or depending on whoever holds the sandbox port.
/// </summary>
internal static class SampleServices
{
    static Task<(WebApplication app, ServiceTokens tokens)>? started;
    static readonly HttpClient http = new();

    public static Task<(WebApplication app, ServiceTokens tokens)> Start() => started ??= StartAsync();

    static async Task<(WebApplication, ServiceTokens)> StartAsync()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumbrook-samples-" + Environment.ProcessId);
        var tokens = ServiceTokens.LoadOrCreate(dir, line => Debug.LogWarning("sample services: " + line));
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken, ServiceToken = tokens.ServiceToken, VendorApiKey = tokens.VendorApiKey,
            DataDir = dir,
        };
        var app = await ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None).ConfigureAwait(false);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(app, dir);
        return (app, tokens);
    }

    static void Stop(WebApplication app, string dir)
    {
        try
        {
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException) { }
    }

    /// <summary>Credits the user as the offerwall vendor would.</summary>
    public static async Task CreditAsync(string user, decimal amount)
    {
        var (app, tokens) = await Start().ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Post, ServicesHost.BaseUrl(app) + "/internal/v0/credit")
        {
            Content = new StringContent(
                $$"""{"userId":"{{user}}","amount":{{amount.ToString(CultureInfo.InvariantCulture)}},"type":"orvel","idempotencyKey":"{{Guid.NewGuid()}}"}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-SERVICE-TOKEN", tokens.ServiceToken);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>A payout of the user's, as the app asks for it.</summary>
    public static async Task PayoutAsync(string user, string type, int id, string mail)
    {
        var (app, tokens) = await Start().ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Post, ServicesHost.BaseUrl(app) + "/payout/v0/request")
        {
            Content = new StringContent($$$"""{"mail":"{{{mail}}}","campaignType":null,"option":{"type":"{{{type}}}","id":{{{id}}}}}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-CLIENT-TOKEN", tokens.ClientToken);
        request.Headers.Add("X-USER-ID", user);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
    }
}
