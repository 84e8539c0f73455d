using System.Text;
using Microsoft.AspNetCore.Builder;

namespace Plumbrook.Services.Tests.Support;

/// <summary>The real services on a free loopback port, with an HTTP client that speaks to them like the app.</summary>
public sealed class ServiceUnderTest : IAsyncDisposable
{
    /// <summary>
    /// The three values must stay different from each other, since the settings check refuses
    /// tokens that are equal.
    /// </summary>
    public const string ClientToken = "test-client-token";
    public const string ServiceToken = "test-service-token";
    public const string VendorApiKey = "test-vendor-api-key";

    /// <summary>
    /// Null for services reached through At, whose lifetime belongs to whoever started them.
    /// </summary>
    readonly WebApplication? app;

    ServiceUnderTest(string baseUrl, WebApplication? app, SteppedClock? clock = null)
    {
        this.app = app;
        Clock = clock;
        BaseUrl = baseUrl;
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string BaseUrl { get; }

    public HttpClient Http { get; }

    /// <summary>The services' own parts (stores, clients), for what no public request reaches; absent for services elsewhere.</summary>
    public IServiceProvider Services => app?.Services ?? throw new InvalidOperationException("the services run in another process");

    /// <summary>The clock the services time play sessions by; absent for services running elsewhere.</summary>
    public SteppedClock? Clock { get; }

    /// <summary>
    /// Each call makes its own SteppedClock, so services with separate settings do not share time.
    /// Settings not named here, such as Currency and StartBonus, keep their defaults. An empty
    /// database means the SQLite file in dataDir.
    /// </summary>
    public static ServicesSettings Settings(string dataDir, string database = "") => new()
    {
        ClientToken = ClientToken,
        ServiceToken = ServiceToken,
        VendorApiKey = VendorApiKey,
        DataDir = dataDir,
        Database = database,
        LevelRewards = new() { [1] = 0.05m, [2] = 0.07m },
        PlayClock = new SteppedClock(),
    };

    public static async Task<ServiceUnderTest> StartAsync(ServicesSettings settings, string url = "http://127.0.0.1:0")
    {
        var app = await ServicesHost.StartAsync(settings, url, CancellationToken.None);
        // The address is asked of the running app, because with port 0 the real port is known only
        // after the start. Clock is null if a test replaced the play clock with another type.
        return new(ServicesHost.BaseUrl(app), app, settings.PlayClock as SteppedClock);
    }

    /// <summary>A client of services running elsewhere, such as in a process of their own.</summary>
    public static ServiceUnderTest At(string baseUrl) => new(baseUrl, null);

    /// <summary>
    /// A fresh id per test lets many tests share one service without seeing each other's entries.
    /// </summary>
    public static string NewUser() => "user-" + Guid.NewGuid().ToString("N");

    /// <summary>An app request: client token and user id set unless given as null.</summary>
    public Task<Reply> SendAsync(HttpMethod method, string path, string? user, string? body = null, string? token = ClientToken)
    {
        var request = new HttpRequestMessage(method, path);
        // Null leaves the header out altogether, which differs from sending it empty; tests can
        // use this for a request without a token or user.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("X-CLIENT-TOKEN", token);
        if (user is not null)
            request.Headers.TryAddWithoutValidation("X-USER-ID", user);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return ReadAsync(request);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" where the machine would write "1,5", which is not a
    /// JSON number. The strings go in unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    public Task<Reply> CreditAsync(string user, decimal amount, string key, string type = "orvel", string token = ServiceToken) =>
        CreditRawAsync(
            $$"""{"userId":"{{user}}","amount":{{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"type":"{{type}}","idempotencyKey":"{{key}}"}""",
            token);

    /// <summary>
    /// Takes the body as it is, so a test can also send malformed or incomplete JSON, and a null
    /// token sends no header.
    /// </summary>
    public Task<Reply> CreditRawAsync(string body, string? token = ServiceToken)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/internal/v0/credit")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.TryAddWithoutValidation("X-SERVICE-TOKEN", token);
        return ReadAsync(request);
    }

    /// <summary>
    /// Sends no Idempotency-Key, so it suits single payouts and not replays.
    /// </summary>
    public Task<Reply> PayoutAsync(string user, string type, int id, string mail = "player@example.com") =>
        SendAsync(HttpMethod.Post, "/payout/v0/request", user,
            $$$"""{"mail":"{{{mail}}}","campaignType":null,"option":{"type":"{{{type}}}","id":{{{id}}}}}""");

    public async Task<decimal> BalanceAsync(string user)
    {
        var reply = await SendAsync(HttpMethod.Get, "/wallet/v0/balance", user);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.Status);
        return reply.Json.GetProperty("balance").GetDecimal();
    }

    /// <summary>The user's entries as (type, amount, created_at text).</summary>
    public async Task<IReadOnlyList<(string Type, decimal Amount, string CreatedAt)>> EntriesAsync(string user)
    {
        var reply = await SendAsync(HttpMethod.Get, "/wallet/v0/entries", user);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.Status);
        return reply.Json.EnumerateArray()
            .Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("amount").GetDecimal(), e.GetProperty("created_at").GetString()!))
            .ToList();
    }

    /// <summary>The balance, after checking that it equals the sum of the user's entries.</summary>
    public async Task<decimal> ConsistentBalanceAsync(string user)
    {
        // Two separate requests, so nothing may be booked for this user between them. Amounts are
        // signed: entries of 2.50 and -1.00 need a balance of 1.50.
        decimal balance = await BalanceAsync(user);
        Assert.Equal(balance, (await EntriesAsync(user)).Sum(e => e.Amount));
        return balance;
    }

    async Task<Reply> ReadAsync(HttpRequestMessage request)
    {
        // The body is read before the response is disposed, so a Reply stays usable afterwards.
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    public async ValueTask DisposeAsync()
    {
        // The client closes its connections before the app shuts down.
        Http.Dispose();
        if (app is not null)
            await app.DisposeAsync();
    }
}
