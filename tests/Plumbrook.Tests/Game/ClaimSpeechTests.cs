using Plumbrook.Tests.Offerwall;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>A claim that waited for our team is decided while the player is away: the character tells them once they are back.</summary>
public sealed class ClaimSpeechTests : IAsyncLifetime
{
    readonly HouseStage house = new(100);
    SpeechBalloon balloon = null!;
    ClaimStage stage = null!;

    readonly (string url, string key) walletBefore = (WalletAPI.BaseUrl, WalletAPI.ApiKey);

    public async Task InitializeAsync()
    {
        SpeechBalloon.active = null;
        ClaimWatch.ForgetProcessState();
        balloon = new GameObject("Balloon").AddComponent<SpeechBalloon>();
        Dispatcher.Initialize();
        stage = await ClaimStage.StartAsync();
        // A credited claim has the controller count the wallet again: it asks this test's services, which are gone
        // by the next test, so no late answer writes into another test's store.
        (WalletAPI.BaseUrl, WalletAPI.ApiKey) = (stage.vendor.baseUrl, stage.vendor.tokens.ClientToken);
    }

    public async Task DisposeAsync()
    {
        Events.Onboarding.onEnd = null;
        Events.Claims.OnWaitingClaimDecided = null;
        await stage.DisposeAsync();
        (WalletAPI.BaseUrl, WalletAPI.ApiKey) = walletBefore;
        house.Dispose();
        SpeechBalloon.active = null;
        ClaimWatch.ForgetProcessState();
    }

    public static TheoryData<bool, string> Decisions() => new()
    {
        { true, "Good news! Our team checked your claim for Lantern Hop: 💎 250 are ours!" },
        { false, "Our team checked your claim for Lantern Hop. It was not credited: The game has no trace of this session." },
    };

    [Theory, MemberData(nameof(Decisions))]
    public async Task A_decided_waiting_claim_is_told_by_the_character_at_the_next_return_and_only_once(bool approve, string line)
    {
        // A session the game never heard of waits for our team; the app of that run learns it waits.
        stage.Played("unknown", 180);
        var session = DeviceUsage.Sessions(ClaimStage.LanternHop).Single();
        var claim = await Orvel.SendClaim(ClaimSessionRow.ClaimIdFor("unknown"), ClaimStage.LanternHop, "unknown", session.startedAt,
            session.endedAt, session.seconds);
        Assert.Equal(OrvelClaim.Waiting, claim.status);
        int told = 0;
        Events.Claims.OnWaitingClaimDecided += (_, _) => told++;
        var firstRun = Watch();
        await Returned(firstRun);
        Assert.Equal(0, told);
        EngineObject.DestroyImmediate(firstRun.gameObject);

        await stage.DecideAsync(claim.claimId, approve, "The game has no trace of this session.");

        // The next run remembers the claim that waited and hears it was decided when the player comes back.
        var watch = Watch();
        await Returned(watch);
        await Until(() => balloon.textEntered == line, $"the character to say \"{line}\" (says \"{balloon.textEntered}\")");
        Assert.Equal(1, told);
        Assert.Equal(approve ? 0.25m : 0m, await stage.vendor.BalanceAsync(stage.player));

        await Returned(watch);
        Assert.Equal(1, told);
    }

    static ClaimWatch Watch() => new GameObject("Claims").AddComponent<ClaimWatch>();

    /// <summary>
    /// A return to the app: start-up ends, the watch's list of claims has come, and so has the answer about the games'
    /// names that an announcement waits for.
    /// </summary>
    async Task Returned(ClaimWatch watch)
    {
        bool listed = false;
        void Listed(IReadOnlyList<OrvelClaim> _) => listed = true;
        Events.Claims.OnClaimsUpdated += Listed;
        try
        {
            Events.Onboarding.onEnd?.Invoke();
            await Until(() => listed, "the claims listed");
        }
        finally { Events.Claims.OnClaimsUpdated -= Listed; }
        bool named = false;
        watch.WithNames(() => named = true);
        await Until(() => named, "the games' names");
        house.Steps(3);
    }

    async Task Until(Func<bool> condition, string what)
    {
        for (var end = DateTime.UtcNow.AddSeconds(20); DateTime.UtcNow < end; await Task.Delay(10))
        {
            if (condition()) return;
            house.Step();
        }
        Assert.Fail("never: " + what);
    }
}
