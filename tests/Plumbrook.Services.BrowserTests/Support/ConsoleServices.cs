/*
 * Starts the services inside the test process and arranges players, play and claims for the
 * browser tests over HTTP. StartAsync is the way in, since the constructor is private: it starts
 * the host, adds the operator and hands back the object, which the test must dispose. The play
 * clock is shared with the running services, so moving it here lets play time pass there without
 * waiting. Every request goes through SendAsync, which fails the test at the first refused one.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>
/// The real services with the console on, on a free loopback port and a fresh data directory of their own, with
/// one operator. Players are arranged through the services' own endpoints, as the app and the vendor would.
/// </summary>
public sealed class ConsoleServices : IAsyncDisposable
{
    public const string Operator = "alice";
    public const string Password = "correct horse battery";
    const string ClientToken = "browser-client-token", ServiceToken = "browser-service-token", VendorKey = "browser-vendor-key";

    /// <summary>
    /// Installs, play and claims all use this one game, so a claim is for a game its player has
    /// installed.
    /// </summary>
    static readonly PartnerGame Game = PartnerCatalog.Games[0];

    readonly WebApplication app;
    readonly string dataDir;
    readonly AheadClock playClock;
    readonly HttpClient http;

    ConsoleServices(WebApplication app, string dataDir, AheadClock playClock)
    {
        this.app = app;
        this.dataDir = dataDir;
        this.playClock = playClock;
        // BaseUrl reads the app field, so this must come after the field is set.
        http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string BaseUrl => ServicesHost.BaseUrl(app);

    public static async Task<ConsoleServices> StartAsync()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-console-" + Guid.NewGuid().ToString("N"));
        var playClock = new AheadClock();
        var settings = new ServicesSettings
        {
            ClientToken = ClientToken,
            ServiceToken = ServiceToken,
            VendorApiKey = VendorKey,
            DataDir = dataDir,
            Console = true,
            PlayClock = playClock,
        };
        // Port 0 lets the system pick a free port; BaseUrl then asks the running app which one it
        // got.
        var services = new ConsoleServices(await ServicesHost.StartAsync(settings, "http://127.0.0.1:0", CancellationToken.None), dataDir, playClock);
        // Added straight through the app's own services, so the host has to be built first.
        await services.app.Services.GetRequiredService<OperatorAccounts>().AddAsync(Operator, Password, CancellationToken.None);
        return services;
    }

    /// <summary>
    /// A player who took the start bonus, played a session of the first partner game, had <paramref name="credit"/>
    /// credited and cashed out a donation to <paramref name="mail"/>.
    /// </summary>
    public async Task<string> PlayerAsync(string mail, decimal credit)
    {
        string user = "player-" + Guid.NewGuid().ToString("N")[..12];
        await SendAsync(HttpMethod.Post, "/reward/v0/start-bonus", Client(user));
        // The invariant culture keeps the decimal point: 12.5 written as "12,5" would break the
        // JSON. The new key makes each credit a separate one.
        await SendAsync(HttpMethod.Post, "/internal/v0/credit", [("X-SERVICE-TOKEN", ServiceToken)],
            $$"""{"userId":"{{user}}","amount":{{credit.ToString(CultureInfo.InvariantCulture)}},"type":"orvel","idempotencyKey":"{{Guid.NewGuid()}}"}""");
        await SendAsync(HttpMethod.Post, "/orvel/v1/consent/tos", Vendor(user));
        await SendAsync(HttpMethod.Post, "/orvel/v1/consent/usage", Vendor(user));
        await SendAsync(HttpMethod.Post, $"/orvel/v1/apps/{Game.PackageName}/install", Vendor(user));
        // 100 seconds pass the game's first level, at 60 seconds, but not the next, at 300.
        await PlayAsync(user, "evening", 100);
        // The body ends in two closing braces, so the string takes three dollar signs and
        // interpolates with three braces. The bonus and the credit come earlier to give the player
        // a balance to cash out from.
        await SendAsync(HttpMethod.Post, "/payout/v0/request", Client(user),
            $$$"""{"mail":"{{{mail}}}","campaignType":null,"option":{"type":"donation","id":1}}""");
        return user;
    }

    /// <summary>A claim of <paramref name="seconds"/> of a session the vendor never heard of, which waits for an operator.</summary>
    public async Task ClaimAsync(string user, string claimId, string session, long seconds)
    {
        // The session's times come from the real clock, not the play clock: 300 seconds start
        // 300,000 ms before the end.
        long ended = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string answer = await SendAsync(HttpMethod.Post, "/orvel/v1/claims", Vendor(user),
            $$"""{"claimId":"{{claimId}}","packageName":"{{Game.PackageName}}","sessionId":"{{session}}","startedAt":{{ended - seconds * 1000}},"endedAt":{{ended}},"seconds":{{seconds}}}""");
        // A claim decided at once would never appear among those the operator has to decide, so
        // the arrangement fails here.
        Assert.Contains("\"status\":\"waiting\"", answer);
        // Puts a second of play time between this claim and the next.
        playClock.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>The player's claims as the app reads them.</summary>
    public Task<string> ClaimsAsync(string user) => SendAsync(HttpMethod.Get, "/orvel/v1/claims", Vendor(user));

    public async Task<decimal> BalanceAsync(string user) =>
        JsonDocument.Parse(await SendAsync(HttpMethod.Get, "/wallet/v0/balance", Client(user))).RootElement.GetProperty("balance").GetDecimal();

    /// <summary>
    /// The report of 0 seconds begins the session, the clock moves by the length of the play, and
    /// the second report gives the total. The reported time has thus also passed on the services'
    /// clock.
    /// </summary>
    async Task PlayAsync(string user, string session, long seconds)
    {
        string path = $"/orvel/v1/apps/{Game.PackageName}/playtime";
        await SendAsync(HttpMethod.Post, path, Vendor(user), $$"""{"sessionId":"{{session}}","seconds":0}""");
        playClock.Advance(TimeSpan.FromSeconds(seconds));
        await SendAsync(HttpMethod.Post, path, Vendor(user), $$"""{"sessionId":"{{session}}","seconds":{{seconds}}}""");
    }

    /// <summary>
    /// The app's requests carry the client token and name the player in a header; the vendor's,
    /// below, use another key and other header names.
    /// </summary>
    static (string, string)[] Client(string user) => [("X-CLIENT-TOKEN", ClientToken), ("X-USER-ID", user)];

    static (string, string)[] Vendor(string user) => [("X-ORVEL-API-KEY", VendorKey), ("X-ORVEL-USER", user)];

    async Task<string> SendAsync(HttpMethod method, string path, (string Name, string Value)[] headers, string? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        // Adds the values as they stand, without the format checks that HttpClient makes for known
        // headers.
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // The message carries the service's answer, so a failed arrangement tells which request
        // was refused and why.
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return text;
    }

    /// <summary>
    /// The directory goes last, after the app that keeps its data there has been shut down.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await app.DisposeAsync();
        Directory.Delete(dataDir, recursive: true);
    }
}
