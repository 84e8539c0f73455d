using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.Tests;

[Collection(MetricsCollection.Name)]
public sealed partial class MetricsTests
{
    [Fact]
    public async Task MetricsAreNotServedUnlessTurnedOn()
    {
        await using var own = await OwnService.StartAsync(_ => { });
        Assert.Equal(HttpStatusCode.NotFound, (await own.Service.SendAsync(HttpMethod.Get, "/metrics", null, token: null)).Status);
    }

    [Fact]
    public async Task CountersFollowRealPayoutsAndCreditsAndTellNothingOfThePlayer()
    {
        await using var own = await OwnService.StartAsync(settings => settings.Metrics = true);
        var service = own.Service;
        string user = ServiceUnderTest.NewUser();
        const string mail = "metrics.player@example.com";
        var before = Samples(await ScrapeAsync(service));

        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 7.25m, "metrics-credit")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 7.25m, "metrics-credit")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.PayoutAsync(user, "gamecredit", 2, mail)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await service.PayoutAsync(user, "giftcard", 3, mail)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await service.SendAsync(HttpMethod.Get, "/wallet/v0/" + user, user)).Status);
        string text = await ScrapeAsync(service);
        var after = Samples(text);

        (string Sample, double Moved)[] cases =
        [
            ("""plumbrook_credits_total{outcome="booked",type="orvel"}""", 1),
            ("""plumbrook_credits_total{outcome="repeated",type="orvel"}""", 1),
            ("""plumbrook_credits_booked_micros_total{type="orvel"}""", 7_250_000),
            ("""plumbrook_payouts_total{outcome="paid"}""", 1),
            ("""plumbrook_payouts_total{outcome="refused"}""", 1),
            ("""plumbrook_payouts_paid_micros_total""", 5_000_000),
        ];
        foreach (var c in cases)
            Assert.Equal((c.Sample, c.Moved), (c.Sample, after.GetValueOrDefault(c.Sample) - before.GetValueOrDefault(c.Sample)));
        Assert.Equal(2, PayoutRequests(after) - PayoutRequests(before));
        Assert.Contains("# TYPE http_server_request_duration_seconds histogram", text);

        foreach (string secret in new[] { user, mail, "metrics-credit", ServiceUnderTest.ClientToken, ServiceUnderTest.ServiceToken })
            Assert.DoesNotContain(secret, text);
    }

    [Fact]
    public async Task EachClaimIsCountedOnceByItsOutcome()
    {
        await using var own = await OwnService.StartAsync(settings => settings.Metrics = true);
        var service = own.Service;
        var game = PartnerCatalog.Games[0];
        string user = ServiceUnderTest.NewUser();
        await service.ConsentAsync(user);
        await service.InstallAsync(user, game.PackageName);
        VendorRequests.Ok(await service.PlayAsync(user, game.PackageName, "counted", 300));

        // A session the vendor never saw waits for an operator; one it counted to the end is rejected; the waiting
        // claim sent twice more is the same decision, not new ones.
        foreach (var (claim, session) in new[] { ("c-1", "never-seen"), ("c-2", "counted"), ("c-1", "never-seen"), ("c-1", "never-seen") })
            VendorRequests.Ok(await service.ClaimAsync(user, claim, game.PackageName, session, 300));

        var samples = Samples(await ScrapeAsync(service));
        Assert.Equal((1, 1), (samples.GetValueOrDefault("""plumbrook_claims_total{outcome="waiting"}"""),
            samples.GetValueOrDefault("""plumbrook_claims_total{outcome="rejected"}""")));

        // An operator approves the waiting claim, then approves it again: one more decision, credited.
        var parts = service.Services;
        for (int i = 0; i < 2; i++)
            await WaitingClaims.DecideAsync(user, "c-1", new OperatorDecision("ada", Approve: true, "", SeenSecondsCounted: 0),
                parts.GetRequiredService<IClaimStore>(), parts.GetRequiredService<IVendorStore>(), parts.GetRequiredService<WalletCreditClient>(),
                parts.GetRequiredService<ServicesSettings>(), null, CancellationToken.None);
        samples = Samples(await ScrapeAsync(service));
        Assert.Equal((1, 1, 1), (samples.GetValueOrDefault("""plumbrook_claims_total{outcome="waiting"}"""),
            samples.GetValueOrDefault("""plumbrook_claims_total{outcome="rejected"}"""),
            samples.GetValueOrDefault("""plumbrook_claims_total{outcome="credited"}""")));
    }

    [Fact]
    public async Task AnOperatorsRefundCountsAsACreditOfItsOwnType()
    {
        await using var console = await ConsoleService.StartAsync(StoreKind.Sqlite, change: settings => settings.Metrics = true);
        var service = console.Service;
        string user = ServiceUnderTest.NewUser();
        await service.CreditAsync(user, 10m, "refund-metrics");
        long payout = (await service.PayoutAsync(user, "giftcard", 1)).Json.GetProperty("payoutId").GetInt64();
        using var browser = new ConsoleBrowser(service.BaseUrl);
        await browser.SignInAsync();

        foreach (string reason in new[] { "never arrived", "clicked twice" })
            await browser.PostAsync("/console/payouts?handler=refund", "/console/payouts", ("payout", payout.ToString(CultureInfo.InvariantCulture)), ("reason", reason));

        var samples = Samples(await ScrapeAsync(service));
        Assert.Equal((1, 5_000_000), (samples.GetValueOrDefault("""plumbrook_credits_total{outcome="booked",type="refund"}"""),
            samples.GetValueOrDefault("""plumbrook_credits_booked_micros_total{type="refund"}""")));
    }

    [PostgresFact]
    public async Task RequestsThatMeetAnUnreachableDatabaseAreCounted()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable)!;
        string schema = "test_metrics_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        var adminBuilder = new NpgsqlConnectionStringBuilder(admin);
        await using var proxy = new TcpProxy(adminBuilder.Host!, adminBuilder.Port);
        var viaProxy = new NpgsqlConnectionStringBuilder(admin) { Host = "127.0.0.1", Port = proxy.Port, SearchPath = schema, Timeout = 3 };
        try
        {
            await using (var own = await OwnService.StartAsync(settings =>
                         {
                             settings.Database = viaProxy.ConnectionString;
                             settings.Metrics = true;
                         }))
            {
                string user = ServiceUnderTest.NewUser();
                Assert.Equal(HttpStatusCode.OK, (await own.Service.SendAsync(HttpMethod.Get, "/wallet/v0/balance", user)).Status);

                proxy.Cut();
                for (int i = 0; i < 3; i++)
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, (await own.Service.SendAsync(HttpMethod.Get, "/wallet/v0/balance", user)).Status);

                var samples = Samples(await ScrapeAsync(own.Service));
                Assert.Equal(3, samples.GetValueOrDefault("""plumbrook_database_errors_total{kind="unreachable"}"""));
            }
        }
        finally
        {
            await ExecuteAsync(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Payout requests the instrumentation timed, whatever their answer.</summary>
    static double PayoutRequests(Dictionary<string, double> samples) => samples
        .Where(s => s.Key.StartsWith("http_server_request_duration_seconds_count{") && s.Key.Contains("""http_route="/payout/v0/request"""))
        .Sum(s => s.Value);

    static async Task<string> ScrapeAsync(ServiceUnderTest service)
    {
        using var response = await service.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Each sample line's name with its labels (less the meter's name, which every line carries), and its value.</summary>
    static Dictionary<string, double> Samples(string text) =>
        SampleLine().Matches(ScopeLabel().Replace(text, "").Replace("{}", "")).ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

    [GeneratedRegex(@"^([a-z_]+(?:\{[^}]*\})?) (\S+)(?: \d+)?$", RegexOptions.Multiline)]
    private static partial Regex SampleLine();

    [GeneratedRegex(@"otel_scope_name=""[^""]*"",?")]
    private static partial Regex ScopeLabel();
}
