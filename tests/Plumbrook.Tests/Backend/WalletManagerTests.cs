/*
 * Drives WalletManager on a stepped engine clock while a stub server plays the wallet. The
 * constructor installs an answer that reads balanceBody, bonusBody and bonusStatus at each
 * request, so a test scripts the wallet by changing fields. Init() first asks for the start bonus;
 * if that succeeds, the manager polls the balance. FetchTimes and AssertSchedule check when
 * fetches start, BalanceFetches counts those that reached the stub. Frames and network run
 * independently, so tests step the clock first and then wait with StepUntil or Settle before
 * counting requests.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>The wallet manager against a scripted wallet: start-up, the polling schedule and the welcome bonus.</summary>
public sealed class WalletManagerTests : IDisposable
{
    readonly BackendHost backend = new();
    readonly StubServer stub = new();
    readonly DefaultPlayer player;
    /// <summary>
    /// The three scripted values are volatile because the test thread writes them while the stub
    /// reads them on pool threads. The defaults describe a wallet with a zero balance and no bonus,
    /// under which Init() succeeds.
    /// </summary>
    volatile string balanceBody = """{"balance":0,"currency":"USD"}""";
    volatile string bonusBody = """{"errorCode":6}""";
    volatile int bonusStatus = 400;

    public WalletManagerTests()
    {
        // Any path other than the start bonus gets the balance body with status 200.
        stub.answer = seen => seen.Path == "/reward/v0/start-bonus"
            ? new StubAnswer(bonusStatus, bonusBody)
            : StubAnswer.Json(balanceBody);
        player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), stub.BaseUrl, "client-token");
        backend.AddWalletManager();
    }

    public void Dispose()
    {
        stub.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// Counts by path because the queue also holds the start-bonus requests. A request shows up
    /// only once it has arrived, which may be some frames after the manager started it.
    /// </summary>
    int BalanceFetches => stub.requests.Count(r => r.Path == "/wallet/v0/balance");

    /// <summary>
    /// Runs a start-up that must succeed. The manager's success callback carries no value, so it is
    /// adapted to an Outcome of bool.
    /// </summary>
    void Init()
    {
        var outcome = new Outcome<bool>();
        WalletManager.Init(player, () => outcome.Success(true), outcome.Failure);
        backend.Deliver(outcome);
        outcome.Succeeded();
        Assert.True(WalletManager.Initialized);
    }

    /// <summary>Frame-clock times of the fetches started within <paramref name="seconds"/>.</summary>
    List<double> FetchTimes(double seconds)
    {
        var times = new List<double>();
        // A change of this value between two frames is taken as one fetch. That gives the time on
        // the frame clock, whatever the delay until the request reaches the stub.
        int seen = WalletManager.RetryCurrentInterval;
        double end = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble < end)
        {
            backend.host.Step();
            if (WalletManager.RetryCurrentInterval == seen) continue;
            seen = WalletManager.RetryCurrentInterval;
            times.Add(Time.timeAsDouble);
        }
        return times;
    }

    /// <summary>
    /// Expected times are seconds after the trigger, actual ones are absolute clock times. The
    /// allowed slip grows with each fetch: the third one, due at 6, may fall between 5.999 and 6 +
    /// 3/60 + 0.001 = 6.051.
    /// </summary>
    static void AssertSchedule(double trigger, IEnumerable<double> expected, List<double> actual)
    {
        const double frame = 1.0 / 60;
        var wanted = expected.ToList();
        Assert.Equal(wanted.Count, actual.Count);
        for (int i = 0; i < wanted.Count; i++)
            // Each wait counts from the frame of the previous fetch, so every fetch may slip by up to a frame.
            Assert.InRange(actual[i] - trigger, wanted[i] - 1e-3, wanted[i] + (i + 1) * frame + 1e-3);
    }

    [Fact]
    public void An_unchanging_balance_is_fetched_after_1_2_6_11_16_21_31_91_seconds_then_every_minute()
    {
        Init();
        // Init() has already started polling; triggering again restarts the schedule at a moment
        // the test knows.
        WalletManager.TryUpdatingPlayerBalance();
        double trigger = Time.timeAsDouble;
        // The tenth fetch is due at 211 and may slip by ten frames, about 0.17 seconds, so 212
        // includes it and stays well short of the next one at 271.
        var times = FetchTimes(212);
        AssertSchedule(trigger, new double[] { 1, 2, 6, 11, 16, 21, 31, 91, 151, 211 }, times);
        Assert.True(WalletManager.RetryUpdatingBalance);

        backend.StepUntil(() => BalanceFetches >= 10, "the balance requests");
        // Once ten requests have arrived, settling lets any surplus one show up before the exact
        // count.
        backend.Settle();
        Assert.Equal(10, BalanceFetches);
    }

    [Fact]
    public void A_trigger_while_polling_restarts_the_schedule()
    {
        Init();
        WalletManager.TryUpdatingPlayerBalance();
        // Seven seconds cover the fetches at 1, 2 and 6. Two more bring the clock to 9, before the
        // one due at 11.
        Assert.Equal(3, FetchTimes(7).Count);
        backend.host.StepSeconds(2);
        WalletManager.TryUpdatingPlayerBalance();
        double trigger = Time.timeAsDouble;
        // Without a restart only the fetch due at 11 would fall into this window, as the next one,
        // at 16, comes 7 seconds after the trigger.
        AssertSchedule(trigger, new double[] { 1, 2, 6 }, FetchTimes(6.5));
    }

    [Fact]
    public void A_changed_balance_is_stored_exactly_raised_once_and_ends_the_polling()
    {
        var raised = new List<decimal>();
        // Subscribed before Init(), so the first fetch can't raise the event unseen.
        Events.Wallet.onBalanceUpdated += raised.Add;
        // This is what 0.1 + 0.2 gives in double arithmetic; the stored decimal must come out as
        // exactly 0.3.
        balanceBody = """{"balance":0.30000000000000004,"currency":"USD"}""";
        Init();

        backend.StepUntil(() => raised.Count > 0, "the balance event", 5);
        // An unchanged balance would have been fetched again at 2, 6, 11, 16, 21 and 31 seconds.
        // One event and one request after 70 seconds show that polling ended.
        backend.host.StepSeconds(70);
        Assert.Equal(new[] { 0.3m }, raised);
        Assert.False(WalletManager.RetryUpdatingBalance);
        Assert.Equal((0.3m, "$"), (player.Currency, player.CurrencySymbol));
        // A newly created player reads what was saved, so this checks the stored record and not
        // just the object in memory.
        Assert.Equal(0.3m, PlayerBase.Create<DefaultPlayer>().Currency);
        Assert.Contains("wallet service: player fetched ($0.30)", backend.kit.Lines());
        Assert.Equal(1, BalanceFetches);
    }

    [Fact]
    public void An_equal_balance_raises_nothing_and_keeps_polling()
    {
        var raised = new List<decimal>();
        Events.Wallet.onBalanceUpdated += raised.Add;
        // Matches the balance in the scripted answer, so the first fetch already finds nothing
        // changed.
        player.Currency = 2.5m;
        balanceBody = """{"balance":2.5,"currency":"EUR"}""";
        Init();
        // Drops what start-up logged, so that only lines written while polling are counted below.
        backend.kit.ClearLines();
        // Covers the fetches at 1 and 2 seconds; the next is due at 6.
        backend.host.StepSeconds(3);
        backend.StepUntil(() => BalanceFetches >= 2, "two fetches");
        backend.Settle();
        Assert.Empty(raised);
        Assert.True(WalletManager.RetryUpdatingBalance);
        Assert.Equal("€", player.CurrencySymbol);
        // Every fetch is logged; only the first, which learnt the symbol, wrote the record.
        var lines = backend.kit.Lines();
        Assert.Equal(BalanceFetches, lines.Count(l => l.StartsWith("wallet service: player fetched (2,50", StringComparison.Ordinal)));
        Assert.Equal(1, lines.Count(l => l == "saving player data"));
    }

    /// <summary>
    /// The two rows fail differently: a 500 is logged with its exception, while a null record under
    /// 200 is logged as a message without one.
    /// </summary>
    [Theory]
    [InlineData(500, """{"error":"down"}""", "wallet service: init failed: failed processing response")]
    [InlineData(200, "null", "wallet service: init failed: the balance answer was empty")]
    public void A_failed_fetch_is_logged_and_polling_goes_on(int status, string body, string line)
    {
        // The start bonus still answers "no bonus", so start-up succeeds and only the balance
        // fetch fails.
        stub.answer = seen => seen.Path == "/reward/v0/start-bonus" ? StubAnswer.Json(bonusBody, 400) : new StubAnswer(status, body);
        var errors = new List<(string? message, Exception? error)>();
        Log.OnError += Record;
        try
        {
            Init();
            backend.StepUntil(() => errors.Count > 0, "the error line", 5);
            Assert.StartsWith(line, errors[0].message);
            Assert.Equal(status == 500, errors[0].error != null);
            // The second fetch is due one second after the first, so this reaches it.
            backend.host.StepSeconds(1.5f);
            backend.StepUntil(() => BalanceFetches >= 2, "a second fetch");
            // The handler is a local function and OnError is shared, so it is removed in the
            // finally block even when an assertion throws.
            Assert.True(WalletManager.RetryUpdatingBalance);
        }
        finally { Log.OnError -= Record; }

        void Record(string? message, Exception? error)
        {
            lock (errors) errors.Add((message, error));
        }
    }

    [Fact]
    public void A_granted_bonus_becomes_the_pending_welcome_bonus_and_is_claimed_once()
    {
        (bonusStatus, bonusBody) = (200, """{"amount":0.10,"currency":"USD"}""");
        Init();
        Assert.True(WalletManager.HasWelcomeBonus);
        Assert.Equal(0.10m, player.WelcomeBonus_Amount);
        Assert.Equal((true, 0.10m), (PlayerBase.Create<DefaultPlayer>().WelcomeBonus_IsAvailable, PlayerBase.Create<DefaultPlayer>().WelcomeBonus_Amount));

        // Another grant while one is pending is dropped.
        bonusBody = """{"amount":5,"currency":"USD"}""";
        // Start-up runs again while 0.10 is still unclaimed; the new amount of 5 must not replace
        // or add to it.
        Init();
        Assert.Equal(0.10m, player.WelcomeBonus_Amount);

        Assert.Equal(0.10m, WalletManager.ClaimWelcomeBonus());
        Assert.False(WalletManager.HasWelcomeBonus);
        // Claiming hands out the amount and clears it, so a repeated claim yields zero. The stored
        // record must be cleared too, or the bonus would return with the next player loaded.
        Assert.Equal(0m, WalletManager.ClaimWelcomeBonus());
        var stored = PlayerBase.Create<DefaultPlayer>();
        Assert.Equal((false, 0m), (stored.WelcomeBonus_IsAvailable, stored.WelcomeBonus_Amount));
    }

    [Fact]
    public void No_bonus_still_initialises_and_starts_polling()
    {
        Init();
        Assert.False(WalletManager.HasWelcomeBonus);
        Assert.True(WalletManager.RetryUpdatingBalance);
        Assert.Contains("wallet manager initialized successfuly", backend.kit.Lines());
    }

    /// <summary>
    /// A 503 is neither a grant nor a "no bonus" answer, so start-up fails, with the underlying
    /// error kept as InnerException.
    /// </summary>
    [Fact]
    public void A_failed_start_bonus_call_leaves_the_manager_uninitialised_and_not_polling()
    {
        (bonusStatus, bonusBody) = (503, "{}");
        var outcome = new Outcome<bool>();
        WalletManager.Init(player, () => outcome.Success(true), outcome.Failure);
        backend.Deliver(outcome);
        var error = outcome.Failed();
        Assert.StartsWith("wallet manager init failed: failed processing response", error.Message);
        Assert.NotNull(error.InnerException);
        Assert.False(WalletManager.Initialized);

        // Polling would have fetched at 1 and 2 seconds by now, so a count of zero shows that it
        // never started.
        backend.host.StepSeconds(3);
        Assert.Equal(0, BalanceFetches);
        WalletManager.UpdatePlayerBalance();
        Assert.Contains("wallet manager not initialized.", backend.kit.Lines());
    }

    [Fact]
    public void An_empty_uuid_fails_at_once_and_asks_nothing()
    {
        player.Uuid = "";
        var outcome = new Outcome<bool>();
        WalletManager.Init(player, () => outcome.Success(true), outcome.Failure);
        // Read without backend.Deliver: the failure has to be reported before Init returns.
        Assert.Equal("Failed to initialize WalletManager: player uuid is null", outcome.Failed().Message);
        backend.Settle();
        Assert.False(WalletManager.Initialized);
        Assert.DoesNotContain(stub.requests, r => r.Path == "/reward/v0/start-bonus");
    }

    /// <summary>
    /// The duplicate gets one frame to remove itself, and Instance must still point at the manager
    /// that the constructor added.
    /// </summary>
    [Fact]
    public void A_second_manager_in_the_scene_destroys_itself()
    {
        var first = WalletManager.Instance;
        var second = backend.AddWalletManager();
        backend.host.Step();
        Assert.True(second.destroyed);
        Assert.Same(first, WalletManager.Instance);
    }
}
