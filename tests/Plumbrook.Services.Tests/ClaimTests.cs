/*
 * Sends claims to the services and checks the answer, the game's counted seconds and the wallet
 * against each other. A test gets a service for one kind of store from the fixture, makes a new
 * player with PlayerAsync, begins or plays sessions, and moves the service's clock to let time
 * pass. ArrangeAsync sets up the named cases; the race and repeat tests send requests together
 * instead. Expected coins are worked out from the catalog's levels by CoinsFor, and 100 coins make
 * 1.00 of balance.
 */
using System.Net;
using System.Text.Json;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.Tests;

/// <summary>
/// Claims of play time the vendor did not count, through the vendor's endpoints on each store: what each case
/// decides, that the coins arrive once, and that no session is credited twice.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class ClaimTests(ServicesFixture fixture)
{
    // Levels at 60 and 300 seconds, then 900 and 1800.
    static readonly PartnerGame Game = PartnerCatalog.Games[0];
    /// <summary>
    /// Used for play outside the claimed game: a session that overlaps the claimed one, or one that
    /// must not be listed with it.
    /// </summary>
    static readonly PartnerGame OtherGame = PartnerCatalog.Games[1];

    /// <summary>
    /// The names are the keys of the switch in ArrangeAsync, so a new row needs a branch there or
    /// it ends in an ArgumentException. Each claim is for 300 seconds: with 100 counted before, 200
    /// are left to credit.
    /// </summary>
    public static TheoryData<string, string, long> Cases => new()
    {
        // case, status, real seconds the claim counts
        { "fully counted", ClaimStatus.Rejected, 0 },
        { "partly counted", ClaimStatus.Credited, 200 },
        { "killed before its final report", ClaimStatus.Credited, 300 },
        { "unknown", ClaimStatus.Waiting, 0 },
        { "overlapping", ClaimStatus.Rejected, 0 },
        { "over the bound", ClaimStatus.PartlyCredited, 120 },
        { "over the daily limit", ClaimStatus.Waiting, 0 },
        { "duplicate claim", ClaimStatus.Rejected, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public Task OnSqliteEachCaseEndsAsItsRulesSay(string name, string status, long counted) =>
        EndsAsItsRulesSayAsync(StoreKind.Sqlite, name, status, counted);

    /// <summary>
    /// Runs all the rows in one test, so the first failing row ends it; the message names the store
    /// and the case.
    /// </summary>
    [PostgresFact]
    public async Task OnPostgresEachCaseEndsAsItsRulesSay()
    {
        foreach (var row in Cases)
            await EndsAsItsRulesSayAsync(StoreKind.Postgres, (string)row[0], (string)row[1], (long)row[2]);
    }

    /// <summary>
    /// Plays the case's sessions, claims 300 seconds of the session "s", and checks the decision, the game's
    /// counted seconds and that the wallet holds exactly the coins of the levels the games' counted seconds reach.
    /// </summary>
    async Task EndsAsItsRulesSayAsync(StoreKind kind, string name, string status, long counted)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await PlayerAsync(service);
        // What the vendor had counted before the claim, kept to tell the claim's own seconds from
        // the earlier ones.
        long countedBefore = await ArrangeAsync(service, user, name);

        // A new id makes this a claim of its own, also in the case "duplicate claim", where the
        // session was claimed before under another id.
        var claim = VendorRequests.Ok(await service.ClaimAsync(user, "c-" + Guid.NewGuid().ToString("N"), Game.PackageName, "s", 300));

        string reason = claim.GetProperty("reason").GetString()!;
        Assert.True(claim.GetProperty("status").GetString() == status, $"{kind} {name}: {claim}");
        // The bound is the vendor's clock since the session began, which runs on while the test does.
        long tolerance = status == ClaimStatus.PartlyCredited ? 5 : 0;
        // For "over the bound" 120 to 125 pass; elsewhere the figure must match exactly.
        Assert.InRange(claim.GetProperty("secondsCounted").GetInt64(), counted, counted + tolerance);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        long played = VendorRequests.Ok(await service.TotalsAsync(user, Game.PackageName)).GetProperty("secondsPlayed").GetInt64();
        // The claim must add just what it says it counted: in "partly counted", 100 + 200 = 300.
        Assert.Equal(countedBefore + claim.GetProperty("secondsCounted").GetInt64(), played);
        long otherPlayed = VendorRequests.Ok(await service.TotalsAsync(user, OtherGame.PackageName)).GetProperty("secondsPlayed").GetInt64();
        // The other game's coins matter in "overlapping", where its session is counted; in the
        // other cases it has no play and adds nothing.
        Assert.Equal((CoinsFor(played) + OtherGame.LevelsReached(otherPlayed).Sum(l => l.Coins)) / 100m, await service.ConsistentBalanceAsync(user));
    }

    /// <summary>Plays what the case needs before the claim; the vendor's counted seconds of the game then.</summary>
    static async Task<long> ArrangeAsync(ServiceUnderTest service, string user, string name)
    {
        switch (name)
        {
            case "fully counted":
                VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "s", 300));
                return 300;
            case "partly counted":
                VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "s", 100));
                // The session is now 300 seconds old with 100 counted, so the claim fits within
                // its age and 200 seconds are open.
                service.Clock!.Advance(TimeSpan.FromSeconds(200));
                return 100;
            case "killed before its final report":
                // The vendor knows when the session began but has counted nothing, so all 300
                // seconds are open.
                await BeginAsync(service, user, Game, "s");
                service.Clock!.Advance(TimeSpan.FromSeconds(300));
                return 0;
            case "unknown":
                // No report of "s" was ever sent, so the vendor has no beginning to measure from
                // and the claim waits for an operator.
                service.Clock!.Advance(TimeSpan.FromSeconds(300));
                return 0;
            case "overlapping":
                // The other game's session ran the whole time and was counted to the end.
                await BeginAsync(service, user, OtherGame, "o");
                await BeginAsync(service, user, Game, "s");
                service.Clock!.Advance(TimeSpan.FromSeconds(300));
                VendorRequests.Ok(await service.ReportPlayAsync(user, OtherGame.PackageName, "o", 300));
                return 0;
            case "over the bound":
                await BeginAsync(service, user, Game, "s");
                // The session is 120 seconds old when 300 are claimed, so 120 is the most that can
                // be counted.
                service.Clock!.Advance(TimeSpan.FromSeconds(120));
                return 0;
            case "over the daily limit":
                await BeginAsync(service, user, Game, "s");
                service.Clock!.Advance(TimeSpan.FromSeconds(300));
                // The session alone would be credited, as in "killed before its final report";
                // these five earlier claims are what makes the next one wait. Their sessions were
                // never begun, so they count no seconds.
                for (int i = 0; i < 5; i++)
                    VendorRequests.Ok(await service.ClaimAsync(user, $"earlier-{i}", Game.PackageName, $"gone-{i}", 60));
                return 0;
            case "duplicate claim":
                await BeginAsync(service, user, Game, "s");
                service.Clock!.Advance(TimeSpan.FromSeconds(300));
                // This claim takes all 300 seconds, so the one made by the caller finds nothing
                // left and is rejected.
                var first = VendorRequests.Ok(await service.ClaimAsync(user, "first", Game.PackageName, "s", 300));
                Assert.Equal(ClaimStatus.Credited, first.GetProperty("status").GetString());
                return 300;
            default:
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// The claim and the session's late final report arrive together: whichever goes first, the session counts
    /// its 300 seconds once and its levels are paid once.
    /// </summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AClaimRacingTheLateFinalReportCountsTheSessionOnce(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        // Which request wins can differ from round to round, so the race is run five times, each
        // with a new player and an untouched session.
        for (int round = 0; round < 5; round++)
        {
            string user = await PlayerAsync(service);
            await BeginAsync(service, user, Game, "s");
            service.Clock!.Advance(TimeSpan.FromSeconds(300));

            // Both requests are started before either is awaited; awaiting the first here would
            // put them in a fixed order.
            var claim = service.ClaimAsync(user, "c", Game.PackageName, "s", 300);
            var report = service.ReportPlayAsync(user, Game.PackageName, "s", 300);
            await Task.WhenAll(claim, report);

            VendorRequests.Ok(await report);
            string status = VendorRequests.Ok(await claim).GetProperty("status").GetString()!;
            // Credited if the claim came first; rejected if the report did, since the session is
            // then fully counted.
            Assert.Contains(status, new[] { ClaimStatus.Credited, ClaimStatus.Rejected });
            var totals = VendorRequests.Ok(await service.TotalsAsync(user, Game.PackageName));
            // Counting both the claim and the report would give 600.
            Assert.Equal(300, totals.GetProperty("secondsPlayed").GetInt64());
            Assert.Equal(CoinsFor(300), totals.GetProperty("coinsCredited").GetInt64());
            Assert.Equal(CoinsFor(300) / 100m, await service.ConsistentBalanceAsync(user));
        }
    }

    /// <summary>The same claim sent many times at once is decided once, credited once and listed once.</summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task TheSameClaimSentTogetherCreditsOnce(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await PlayerAsync(service);
        await BeginAsync(service, user, Game, "s");
        service.Clock!.Advance(TimeSpan.FromSeconds(300));

        // All eight carry the same claim id, as when a phone repeats a request whose answer it
        // missed.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => service.ClaimAsync(user, "same", Game.PackageName, "s", 300)));

        var bodies = replies.Select(r => VendorRequests.Ok(r)).ToList();
        // A repeat gets the first decision again. It is not treated as a second claim of the
        // session, which would be rejected.
        Assert.All(bodies, b => Assert.Equal(ClaimStatus.Credited, b.GetProperty("status").GetString()));
        Assert.All(bodies, b => Assert.Equal(CoinsFor(300), b.GetProperty("coins").GetInt64()));
        // Eight answers name the coins, but the wallet holds them once.
        Assert.Equal(CoinsFor(300) / 100m, await service.ConsistentBalanceAsync(user));
        // Single throws if the repeats left more than one claim, or none.
        var listed = (await service.ClaimsAsync(user)).Single();
        Assert.Equal("same", listed.GetProperty("claimId").GetString());
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ClaimsAreListedNewestFirstAndOnlyToTheirPlayer(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await PlayerAsync(service), other = await PlayerAsync(service);
        VendorRequests.Ok(await service.ClaimAsync(user, "older", Game.PackageName, "a", 60));
        // Moves the clock so the two claims have different times and their order is settled.
        service.Clock!.Advance(TimeSpan.FromSeconds(1));
        VendorRequests.Ok(await service.ClaimAsync(user, "newer", Game.PackageName, "b", 60));

        Assert.Equal(["newer", "older"], (await service.ClaimsAsync(user)).Select(c => c.GetProperty("claimId").GetString()));
        // The other player has made no claim, so anything listed here would belong to the first.
        Assert.Empty(await service.ClaimsAsync(other));
    }

    /// <summary>The sessions the claim sheet sets beside the phone's records: what was counted, and the claim that stands.</summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AGamesSessionsShowWhatTheVendorCountedAndTheirClaim(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await PlayerAsync(service);
        VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "a", 100));
        // Session "a" has 100 seconds counted and is now 300 seconds old, so the claim below can
        // add the missing 200.
        service.Clock!.Advance(TimeSpan.FromSeconds(200));
        VendorRequests.Ok(await service.ClaimAsync(user, "of-a", Game.PackageName, "a", 300));
        // Nothing is left to count for this second claim. The list must still show the credited
        // one as the claim that stands.
        VendorRequests.Ok(await service.ClaimAsync(user, "again-a", Game.PackageName, "a", 300));
        VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "b", 60));
        // Play in the other game, which must not appear in this game's list.
        VendorRequests.Ok(await service.PlayAsync(user, OtherGame.PackageName, "elsewhere", 60));

        var sessions = VendorRequests.Ok(await service.VendorAsync(HttpMethod.Get, $"/apps/{Game.PackageName}/sessions", user))
            .GetProperty("sessions").EnumerateArray()
            .Select(s => (s.GetProperty("sessionId").GetString(), s.GetProperty("secondsCounted").GetInt64(),
                s.GetProperty("claimStatus").ValueKind == JsonValueKind.Null ? null : s.GetProperty("claimStatus").GetString()))
            .ToList();

        // The later session comes first. "b" has no claim, hence null; "a" shows 100 + 200 = 300
        // seconds.
        Assert.Equal([("b", 60L, (string?)null), ("a", 300L, ClaimStatus.Credited)], sessions);
    }

    /// <summary>
    /// Code 11 stands for values that are present but not allowed: no session id, one second more
    /// than a day (86,400), or an end before the start. An unknown game gives 12, and a body
    /// without its seconds gives 1.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, int> Refusals => new()
    {
        // body, status, error code
        { """{"claimId":"c","packageName":"PKG","sessionId":null,"startedAt":0,"endedAt":1,"seconds":1}""", HttpStatusCode.BadRequest, 11 },
        { """{"claimId":"c","packageName":"PKG","sessionId":"s","startedAt":0,"endedAt":1,"seconds":86401}""", HttpStatusCode.BadRequest, 11 },
        { """{"claimId":"c","packageName":"PKG","sessionId":"s","startedAt":5,"endedAt":1,"seconds":1}""", HttpStatusCode.BadRequest, 11 },
        { """{"claimId":"c","packageName":"no.such.game","sessionId":"s","startedAt":0,"endedAt":1,"seconds":1}""", HttpStatusCode.NotFound, 12 },
        { """{"claimId":"c","packageName":"PKG","sessionId":"s","startedAt":0,"endedAt":1}""", HttpStatusCode.BadRequest, 1 },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task AMalformedClaimIsRefusedWithTheVendorsErrorBody(string body, HttpStatusCode status, int code)
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = await PlayerAsync(service);

        // The rows hold PKG where the package name belongs, and it is filled in here; the row with
        // an unknown game has no PKG and stays as it is.
        var reply = await service.VendorAsync(HttpMethod.Post, "/claims", user, body.Replace("PKG", Game.PackageName));

        Assert.Equal(status, reply.Status);
        Assert.Equal(code, reply.ErrorCode);
    }

    [Fact]
    public async Task ClaimsNeedTheVendorsKeyAndAGameTheyInstalled()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        // Consent alone, without the installs that PlayerAsync makes, so the claim below fails for
        // the missing install.
        await service.ConsentAsync(user);
        const string claim = """{"claimId":"c","packageName":"PKG","sessionId":"s","startedAt":0,"endedAt":1,"seconds":1}""";

        var unkeyed = await service.VendorAsync(HttpMethod.Get, "/claims", user, key: "wrong");
        var notInstalled = await service.VendorAsync(HttpMethod.Post, "/claims", user, claim.Replace("PKG", Game.PackageName));

        // The wrong key is refused with 401 and code 3. A game that is in the catalog but not
        // installed gives 409 and code 13, unlike the 404 and 12 of an unknown game.
        Assert.Equal((HttpStatusCode.Unauthorized, 3), (unkeyed.Status, unkeyed.ErrorCode));
        Assert.Equal((HttpStatusCode.Conflict, 13), (notInstalled.Status, notInstalled.ErrorCode));
    }

    /// <summary>
    /// Consents and installs both games, because a claim for a game that is not installed is
    /// refused. Each call makes a new user, so tests on a shared service do not meet each other's
    /// sessions.
    /// </summary>
    static async Task<string> PlayerAsync(ServiceUnderTest service)
    {
        string user = ServiceUnderTest.NewUser();
        await service.ConsentAsync(user);
        await service.InstallAsync(user, Game.PackageName);
        await service.InstallAsync(user, OtherGame.PackageName);
        return user;
    }

    /// <summary>The first report of a session, which is how the vendor learns it began.</summary>
    static async Task BeginAsync(ServiceUnderTest service, string user, PartnerGame game, string session) =>
        VendorRequests.Ok(await service.ReportPlayAsync(user, game.PackageName, session, 0));

    /// <summary>
    /// Adds up the coins of all levels reached, not just the last: 120 seconds reach the level at
    /// 60, and 400 reach those at 60 and 300.
    /// </summary>
    static long CoinsFor(long seconds) => Game.LevelsReached(seconds).Sum(l => l.Coins);
}
