using Microsoft.Extensions.DependencyInjection;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Tests.Support;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.Tests;

/// <summary>
/// An operator's approval or rejection of a claim that waits, on each store: what the player then reads in the
/// claims list, the coins booked once however often or however many operators approve, and decisions refused
/// once the claim or its session changed.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class OperatorClaimDecisionTests(ServicesFixture fixture)
{
    // Levels at 60 and 300 seconds: 300 seconds reach both.
    static readonly PartnerGame Game = PartnerCatalog.Games[0];
    static readonly long CoinsOf300 = Game.LevelsReached(300).Sum(l => l.Coins);

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AnApprovalCountsTheMissingTimeOnceAndThePlayerSeesIt(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await WaitingClaimAsync(service);

        var outcome = await DecideAsync(service, user, Approve("ada"));

        Assert.Null(outcome.Refusal);
        var listed = (await service.ClaimsAsync(user)).Single();
        Assert.Equal(ClaimStatus.Credited, listed.GetProperty("status").GetString());
        Assert.Equal(300, listed.GetProperty("secondsCounted").GetInt64());
        Assert.Equal(CoinsOf300, listed.GetProperty("coins").GetInt64());
        Assert.Equal(SqlClaimStore.ApprovedReason, listed.GetProperty("reason").GetString());
        Assert.True(listed.GetProperty("decidedAt").GetInt64() > listed.GetProperty("sentAt").GetInt64(), listed.ToString());
        Assert.Equal(CoinsOf300 / 100m, await service.ConsistentBalanceAsync(user));

        // The session's report that arrives after all counts nothing more, and the levels are not paid again.
        VendorRequests.Ok(await service.ReportPlayAsync(user, Game.PackageName, "s", 300));
        var totals = VendorRequests.Ok(await service.TotalsAsync(user, Game.PackageName));
        Assert.Equal(300, totals.GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(CoinsOf300 / 100m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ARejectionShowsTheOperatorsReasonAndCountsNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await WaitingClaimAsync(service);
        const string reason = "The game's own logs show no play at that time.";

        var outcome = await DecideAsync(service, user, new OperatorDecision("ada", Approve: false, reason, SeenSecondsCounted: 0));

        Assert.Null(outcome.Refusal);
        var listed = (await service.ClaimsAsync(user)).Single();
        Assert.Equal((ClaimStatus.Rejected, 0L, 0L, reason),
            (listed.GetProperty("status").GetString(), listed.GetProperty("secondsCounted").GetInt64(), listed.GetProperty("coins").GetInt64(),
                listed.GetProperty("reason").GetString()));
        Assert.Equal(0, VendorRequests.Ok(await service.TotalsAsync(user, Game.PackageName)).GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
    }

    /// <summary>Two operators, or one double click: one decision stands, the others are told who decided first.</summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ApprovalsAtTheSameTimeDecideAndPayOnce(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        for (int round = 0; round < 3; round++)
        {
            string user = await WaitingClaimAsync(service);

            var outcomes = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => DecideAsync(service, user, Approve($"op{i}"))));

            var accepted = Assert.Single(outcomes, o => o.Refusal is null);
            Assert.All(outcomes.Where(o => o != accepted),
                o => Assert.Contains($"already decided (credited) by {accepted.Result!.Claim.DecidedBy}", o.Refusal));
            Assert.Equal(CoinsOf300 / 100m, await service.ConsistentBalanceAsync(user));
            Assert.Equal(CoinsOf300, VendorRequests.Ok(await service.TotalsAsync(user, Game.PackageName)).GetProperty("coinsCredited").GetInt64());
        }
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AnApprovalAfterARejectionIsRefusedAndPaysNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await WaitingClaimAsync(service);
        Assert.Null((await DecideAsync(service, user, new OperatorDecision("bea", Approve: false, "No such session.", 0))).Refusal);

        var late = await DecideAsync(service, user, Approve("ada"));

        Assert.StartsWith("This claim was already decided (rejected) by bea at ", late.Refusal);
        Assert.Equal(ClaimStatus.Rejected, (await service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
    }

    /// <summary>A report of the session arrives while the operator reads the claim: the decision seen on old records is refused.</summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ADecisionOnRecordsThatChangedSinceIsRefused(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = await WaitingClaimAsync(service);
        VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "s", 40));

        var outcome = await DecideAsync(service, user, Approve("ada"));

        Assert.Equal("The vendor's records of this session changed since they were shown (0 s counted then, 40 s now): look at the claim again.",
            outcome.Refusal);
        Assert.Equal(ClaimStatus.Waiting, (await service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
    }

    /// <summary>
    /// The wallet is down when the claim is approved on one instance: the decision stands and says the coins are
    /// not booked; approving again on an instance whose wallet answers books them, once.
    /// </summary>
    [PostgresFact]
    public async Task AnApprovalWhoseCoinsTheWalletDidNotBookBooksThemWhenApprovedAgain()
    {
        await using var database = await ScratchDatabase.CreateAsync(StoreKind.Postgres);
        var broken = ServiceUnderTest.Settings(database.DataDir, database.Setting);
        broken.VendorWalletUrl = "http://127.0.0.1:9";
        await using var cut = await ServiceUnderTest.StartAsync(broken);
        await using var whole = await ServiceUnderTest.StartAsync(ServiceUnderTest.Settings(database.DataDir, database.Setting));
        string user = await WaitingClaimAsync(cut);

        var first = await DecideAsync(cut, user, Approve("ada"));
        Assert.Equal("The decision is kept, but the wallet did not book the coins yet: approve again to try again.", first.Refusal);
        Assert.Equal(ClaimStatus.Credited, (await whole.ClaimsAsync(user)).Single().GetProperty("status").GetString());
        Assert.Equal(0m, await whole.ConsistentBalanceAsync(user));

        var again = await DecideAsync(whole, user, Approve("ada"));

        Assert.StartsWith("This claim was already decided (credited) by ada", again.Refusal);
        Assert.Equal(CoinsOf300 / 100m, await whole.ConsistentBalanceAsync(user));
        Assert.Equal(CoinsOf300, VendorRequests.Ok(await whole.TotalsAsync(user, Game.PackageName)).GetProperty("coinsCredited").GetInt64());
    }

    [Fact]
    public async Task AnApprovalOfAClaimWhoseTimeWasAllCountedIsRefused()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = await WaitingClaimAsync(service, seconds: 30);
        VendorRequests.Ok(await service.PlayAsync(user, Game.PackageName, "s", 40));

        var outcome = await DecideAsync(service, user, Approve("ada", seen: 40));

        Assert.StartsWith("Nothing is missing", outcome.Refusal);
        Assert.Equal(ClaimStatus.Waiting, (await service.ClaimsAsync(user)).Single().GetProperty("status").GetString());
    }

    /// <summary>A player whose claim of 300 seconds of session "s" waits: the vendor never heard the session begin.</summary>
    static async Task<string> WaitingClaimAsync(ServiceUnderTest service, long seconds = 300)
    {
        string user = ServiceUnderTest.NewUser();
        await service.ConsentAsync(user);
        await service.InstallAsync(user, Game.PackageName);
        service.Clock!.Advance(TimeSpan.FromSeconds(1));
        var claim = VendorRequests.Ok(await service.ClaimAsync(user, "missing", Game.PackageName, "s", seconds));
        Assert.Equal(ClaimStatus.Waiting, claim.GetProperty("status").GetString());
        service.Clock!.Advance(TimeSpan.FromSeconds(1));
        return user;
    }

    static OperatorDecision Approve(string by, long seen = 0) => new(by, Approve: true, "", seen);

    static Task<OperatorDecisionResult> DecideAsync(ServiceUnderTest service, string user, OperatorDecision decision)
    {
        var parts = service.Services;
        return WaitingClaims.DecideAsync(user, "missing", decision, parts.GetRequiredService<IClaimStore>(), parts.GetRequiredService<IVendorStore>(),
            parts.GetRequiredService<WalletCreditClient>(), parts.GetRequiredService<ServicesSettings>(), null, CancellationToken.None);
    }
}
