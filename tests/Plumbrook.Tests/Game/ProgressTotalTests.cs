/*
 * Runs the controller against a staged wallet and checks which wallet entries end up in its total.
 * Each test sets the entries the wallet will answer with, starts a count through Init or by
 * raising a claim or balance event, then reads GameManager's static total and last-counted time,
 * and often the same two values in PlayerPrefs. The rule under test is that an entry counts only
 * when its time is later than the last one counted, so a repeated answer adds nothing. Because
 * total and time live in static state and PlayerPrefs, a restart is played by ForgetProcessState,
 * then AddGame, then Init.
 */
using System.Globalization;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The controller counting the wallet's entries into the persisted total.</summary>
public sealed class ProgressTotalTests : IDisposable
{
    /// <summary>
    /// The times rise by an hour each, so every later name is strictly newer; the counting rule
    /// depends on that order.
    /// </summary>
    const string T1 = "2026-03-01T10:00:00Z", T2 = "2026-03-01T11:00:00Z", T3 = "2026-03-01T12:00:00Z",
        T4 = "2026-03-01T13:00:00Z", T5 = "2026-03-01T14:00:00Z", T6 = "2026-03-01T15:00:00Z";
    readonly GameStage stage = new();

    public ProgressTotalTests() => stage.AddGame();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// RoundtripKind keeps a trailing Z as UTC. Without it the time would be converted to the
    /// machine's zone, and the text written with "O" would no longer match.
    /// </summary>
    static DateTime Utc(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>
    /// Entries are counted in the order the wallet lists them, and each must be newer than the last
    /// counted. With the newest first, 0.25 at T2 is counted and 0.10 at T1 is then too old, so the
    /// total is 0.25. With equal times the second entry is not newer, which leaves 0.10. A payout
    /// is negative: 1.00 - 0.75 = 0.25. An empty list leaves DateTime.MinValue, which has no Z
    /// because its kind is unspecified.
    /// </summary>
    public static TheoryData<string, string, decimal, string> FreshInstalls => new()
    {
        { "oldest first", GameStage.List(GameStage.Entry(T1, 0.10m, "startbonus"), GameStage.Entry(T2, 0.25m)), 0.35m, T2 },
        { "newest first", GameStage.List(GameStage.Entry(T2, 0.25m), GameStage.Entry(T1, 0.10m)), 0.25m, T2 },
        { "equal times", GameStage.List(GameStage.Entry(T1, 0.10m), GameStage.Entry(T1, 0.20m)), 0.10m, T1 },
        { "a payout", GameStage.List(GameStage.Entry(T1, 1.00m), GameStage.Entry(T2, -0.75m, "payout")), 0.25m, T2 },
        { "no entries", "[]", 0m, "0001-01-01T00:00:00.0000000" },
    };

    [Theory]
    [MemberData(nameof(FreshInstalls))]
    public void A_fresh_install_counts_the_entries_it_can_and_stores_them(string _, string entries, decimal total, string last)
    {
        stage.entries = entries;
        int raised = 0;
        PB_Events.OnTotalUpdated = () => raised++;
        // The callback is static, so it is cleared even when the assertion fails; otherwise it
        // would go on counting in later tests.
        try
        {
            Assert.Equal(Initializer.Result.SUCCESS, stage.Init());
        }
        finally { PB_Events.OnTotalUpdated = null; }
        Assert.Equal(total, GameManager.Total);
        Assert.Equal(Utc(last), GameManager.LastUpdate);
        // The event comes once per run, not once per entry, and also when there was nothing to
        // count.
        Assert.Equal(1, raised);
        Assert.Equal(total, decimal.Parse(PlayerPrefs.GetString(GameManager.PrefsTotal), CultureInfo.InvariantCulture));
        // DateTime equality ignores the kind, so only this comparison of text shows whether the
        // stored time kept its Z.
        Assert.Equal(Utc(last).ToString("O", CultureInfo.InvariantCulture), PlayerPrefs.GetString(GameManager.PrefsLastUpdate));
    }

    [Fact]
    public void A_later_run_counts_only_entries_after_the_newest_counted_even_when_two_runs_overlap()
    {
        stage.entries = GameStage.List(GameStage.Entry(T1, 0.10m));
        stage.Init();

        // Both runs ask before either answer arrives; each answer counts only what is newer than the last counted.
        stage.entries = GameStage.List(GameStage.Entry(T1, 0.10m), GameStage.Entry(T2, 0.20m), GameStage.Entry(T3, 0.05m));
        var first = new Initializer(_ => { });
        var second = new Initializer(_ => { });
        stage.game.Init(first);
        stage.game.Init(second);
        stage.backend.StepUntil(() => first.result != null && second.result != null, "both answers");

        // 0.10 was counted before, and the first answer adds 0.20 + 0.05. The second answer holds
        // the same entries, and counting them again would give 0.60.
        Assert.Equal(0.35m, GameManager.Total);
        Assert.Equal(Utc(T3), GameManager.LastUpdate);
        Assert.Equal("0.35", PlayerPrefs.GetString(GameManager.PrefsTotal));
    }

    [Fact]
    public void A_history_is_counted_a_page_at_a_time_and_a_returning_player_asks_only_after_its_newest_entry()
    {
        stage.history = [(T1, 0.10m), (T2, 0.20m), (T3, 0.30m), (T4, 0.40m), (T5, 0.50m)];
        Assert.Equal(Initializer.Result.SUCCESS, stage.Init());
        Assert.Equal((1.50m, Utc(T5)), (GameManager.Total, GameManager.LastUpdate));

        // Plays a restart: the static state goes while PlayerPrefs stays, so the new controller
        // has to carry on from the stored total and time.
        GameManager.ForgetProcessState();
        stage.AddGame();
        stage.history = [.. stage.history, (T6, 0.05m)];
        Assert.Equal(Initializer.Result.SUCCESS, stage.Init());

        Assert.Equal((1.55m, Utc(T6)), (GameManager.Total, GameManager.LastUpdate));
        // Three pages of two and the empty one that ends them; then the returning player's new entry and the end.
        var asked = stage.stub.requests.Where(r => r.Path == "/wallet/v0/entries").Select(GameStage.After).ToList();
        // The first run gets T1 and T2, then T3 and T4, then T5 alone, then nothing, each request
        // asking after the newest entry received. The second run starts at the stored T5, gets T6,
        // and asks once more after T6 to find the end.
        Assert.Equal([DateTime.MinValue, Utc(T2), Utc(T4), Utc(T5), Utc(T5), Utc(T6)], asked);
    }

    [Fact]
    public void A_claims_coins_count_into_the_total_at_once_even_when_the_balance_already_showed_them()
    {
        stage.entries = GameStage.List(GameStage.Entry(T1, 0.10m, "startbonus"));
        stage.Init();

        // Decided by our team meanwhile: the wallet booked the coins, and a poll may have fetched that balance
        // already, so no change of balance follows the news of the claim.
        stage.entries = GameStage.List(GameStage.Entry(T1, 0.10m, "startbonus"), GameStage.Entry(T2, 0.25m, "claim"));
        // Only the claim event is raised and no balance event, so the claim alone must set off the
        // new count.
        Events.Claims.OnCoinsCredited?.Invoke(new OrvelClaim("claim:s1", "com.tinmoth.lanternhop", "s1", 0, 60, 60,
            OrvelClaim.Credited, 60, 25, "", 60));

        // The count needs another answer from the wallet, so the total changes some steps after
        // the event.
        stage.backend.StepUntil(() => GameManager.Total == 0.35m, "the claim's coins in the total");
        Assert.Equal(Utc(T2), GameManager.LastUpdate);
    }

    [Fact]
    public void A_refund_booked_while_the_app_runs_counts_into_the_total_when_the_balance_shows_it()
    {
        stage.entries = GameStage.List(GameStage.Entry(T1, 2.00m, "orvel"), GameStage.Entry(T2, -1.00m, "payout"));
        stage.Init();
        Assert.Equal(1.00m, GameManager.Total);

        // Our team gives the payout back: a poll of the balance finds it higher, with no return to the app.
        stage.entries = GameStage.List(GameStage.Entry(T1, 2.00m, "orvel"), GameStage.Entry(T2, -1.00m, "payout"),
            GameStage.Entry(T3, 1.00m, "refund"));
        Events.Wallet.onBalanceUpdated?.Invoke(2.00m);

        stage.backend.StepUntil(() => GameManager.Total == 2.00m, "the refund in the total");
        Assert.Equal(Utc(T3), GameManager.LastUpdate);
        // A total of 2.00 is worth 2000 diamonds, and what was already spent comes off that.
        Assert.Equal(2000 - GameManager.SpentDiamonds, GameManager.Diamonds);
    }

    [Fact]
    public void A_failed_wallet_call_reports_failure_and_writes_nothing()
    {
        // With null entries the staged wallet call fails, unlike "[]", which is a successful
        // answer with nothing in it.
        stage.entries = null;
        int raised = 0;
        PB_Events.OnTotalUpdated = () => raised++;
        try
        {
            Assert.Equal(Initializer.Result.FAILURE, stage.Init());
        }
        finally { PB_Events.OnTotalUpdated = null; }
        Assert.Equal(0, raised);
        Assert.False(PlayerPrefs.HasKey(GameManager.PrefsTotal));
        Assert.False(PlayerPrefs.HasKey(GameManager.PrefsLastUpdate));
        // A failed count also ends the start before the payout options are asked for.
        Assert.Equal(0, stage.RequestsTo("/payout/v0/options"));
    }

    [Fact]
    public void The_stored_total_reads_back_the_same_whatever_the_device_number_format()
    {
        // German format writes a decimal comma, so a total stored by the device's culture would
        // read "1,5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        stage.entries = GameStage.List(GameStage.Entry(T1, 1.5m));
        stage.Init();
        Assert.Equal("1.5", PlayerPrefs.GetString(GameManager.PrefsTotal));

        // American format takes a comma as a thousands separator, so "1,5" would read back as 15.
        // The right base is 1.5, and only the entry at T2 is added.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        stage.entries = GameStage.List(GameStage.Entry(T1, 1.5m), GameStage.Entry(T2, 0.25m));
        GameManager.ForgetProcessState();
        stage.AddGame();
        stage.Init();
        Assert.Equal(1.75m, GameManager.Total);
    }

    /// <summary>
    /// All four texts mean 10:00 UTC, including 12:00 at +02:00 and the one without a zone. Taking
    /// 12:00 as UTC would put T2, at 11:00, in the past and leave the total at 1.5.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T10:00:00.0000000Z")]
    [InlineData("2026-03-01T12:00:00.0000000+02:00")]
    [InlineData("2026-03-01T10:00:00.0000000")]
    [InlineData("2026-03-01 10:00:00Z")]
    public void A_stored_time_in_any_form_it_reads_as_counts_on_from_that_instant(string stored)
    {
        PlayerPrefs.SetString(GameManager.PrefsTotal, "1.5");
        PlayerPrefs.SetString(GameManager.PrefsLastUpdate, stored);
        stage.entries = GameStage.List(GameStage.Entry(T1, 1.5m), GameStage.Entry(T2, 0.25m));

        stage.Init();

        Assert.Equal(1.75m, GameManager.Total);
        Assert.Equal(Utc(T2), GameManager.LastUpdate);
    }

    /// <summary>
    /// Total and time are only usable as a pair. Dropping the total but keeping the time T1 would
    /// give 0.25; dropping the time but keeping the total would count 1.5 twice and give 3.25.
    /// Dropping both gives 1.5 + 0.25 = 1.75.
    /// </summary>
    [Theory]
    [InlineData(GameManager.PrefsTotal, "1,5")]
    [InlineData(GameManager.PrefsLastUpdate, "yesterday")]
    public void An_unreadable_stored_value_counts_every_entry_again_instead_of_adding_to_a_wrong_base(string key, string text)
    {
        PlayerPrefs.SetString(GameManager.PrefsTotal, "1.5");
        PlayerPrefs.SetString(GameManager.PrefsLastUpdate, Utc(T1).ToString("O", CultureInfo.InvariantCulture));
        // Overwrites one half of a valid pair, so the other half stays readable and could wrongly
        // be trusted.
        PlayerPrefs.SetString(key, text);
        stage.entries = GameStage.List(GameStage.Entry(T1, 1.5m), GameStage.Entry(T2, 0.25m));

        stage.Init();

        Assert.Equal(1.75m, GameManager.Total);
        Assert.Contains(stage.backend.kit.Lines(), l => l.Contains($"stored {key} `{text}` is unreadable"));
    }

    [Fact]
    public void The_welcome_bubble_is_unseen_only_at_the_first_read_of_an_install()
    {
        // Reading the property also stores its key, so the first read gives false and the next
        // gives true. The order of these two lines matters.
        Assert.False(GameManager.hasSeenWelcomeBubble);
        Assert.True(GameManager.hasSeenWelcomeBubble);
        Assert.True(PlayerPrefs.HasKey(GameManager.PrefsWelcomeBubble));
    }
}
