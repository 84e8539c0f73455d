/*
 * Runs the usage wallet dialog against two local services: the scripted vendor lists the installed
 * apps, and a stub wallet service returns the money entries. Start builds the stage, points
 * WalletAPI at the stub and builds the dialog without showing it, so it must run before Stage,
 * dialog or wallet is used. After Show the two answers arrive independently: fetchFinish marks the
 * app list and a non-null otherRewards the entries. The theory on OtherRewards calls the sum
 * directly and needs no stage.
 */
using Plumbrook.Tests.Backend;
using Plumbrook.Tests.Game;
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public sealed class UsageWalletTests : IDisposable
{
    /// <summary>
    /// Stays null in cases that never call Start, which is why Dispose checks it.
    /// </summary>
    OfferwallStage? stage;
    DialogBase dialog = null!;
    UsageWallet wallet = null!;
    readonly StubServer walletService = new();

    /// <summary>The wallet's entries: a start bonus, a level reward, partner play and a $2 cash-out.</summary>
    volatile string entries = GameStage.List(
        GameStage.Entry("2027-01-01T10:00:00Z", 1.00m, "startbonus"),
        GameStage.Entry("2027-01-01T11:00:00Z", 0.255m, "level"),
        GameStage.Entry("2027-01-01T12:00:00Z", 3.50m),
        GameStage.Entry("2027-01-01T13:00:00Z", -2.00m, "payout"));

    public void Dispose()
    {
        stage?.Dispose();
        walletService.Dispose();
    }

    OfferwallStage Stage => stage!;

    void Start(Action<ScriptedVendor> script, decimal currency = 10.005m)
    {
        // The stage comes first because its start-up creates the Corvana.Player whose balance is
        // set below.
        stage = new OfferwallStage(script);
        // The handler reads the entries field on each request, so a test can replace the text and
        // the next fetch sees it.
        walletService.answer = r => r.Path == "/wallet/v0/entries" ? StubAnswer.Json(entries) : new StubAnswer(404);
        WalletAPI.BaseUrl = walletService.BaseUrl;
        Corvana.Player!.Currency = currency;
        dialog = UsageWalletBuilder.Build(stage.canvas);
        wallet = dialog.GetComponent<UsageWallet>()!;
    }

    /// <summary>Levels 1, 2, 3 worth 100, 250 and 400 coins with level 3 next (3.50 earned), and a game not played yet.</summary>
    static ScriptedVendor.Reply TwoGames(ScriptedVendor v) => ScriptedVendor.Reply.Apps(
        v.App("com.played", installed: true, nextLevel: 3, levels: new (long, long)[] { (60, 100), (300, 250), (900, 400) }),
        v.App("com.fresh", installed: true, nextLevel: 1, levels: (60, 30)));

    /// <summary>
    /// Names in sibling order, so a comparison checks order as well as presence.
    /// </summary>
    List<string> Children() => Enumerable.Range(0, wallet.Content!.childCount)
        .Select(i => wallet.Content.GetChild(i).name).ToList();

    [Fact]
    public void The_entries_wait_for_the_sdk_and_each_shows_what_its_game_earned()
    {
        Start(v => v.Script(installed: true, TwoGames(v)));
        // The stage's start-up has already initialised the SDK. Resetting it lets the dialog open
        // first, and the server address is given again before the later Init.
        Orvel.Reset();
        Orvel.serverUrl = Stage.vendor.orvelUrl;
        dialog.Show();
        Stage.StepSeconds(1);
        Assert.Equal(0, Stage.vendor.ListRequests(installed: true));

        var init = new Sdk.CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "player-1" }, "", "", init.Named("ok"), init.Failure());
        Assert.Equal("ok", init.Single().name);
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Stage.kit.StepFrames(2);

        // Level 3 is next, so levels 1 and 2 count: 100 + 250 = 350 coins, or 3.50. The fresh game
        // has no finished level and adds 0. The entries show the same amount as 3,500 diamonds.
        Assert.Equal(3.50m, wallet.accumulatedUsageWallet);
        var shown = wallet.Content!.GetComponentsInChildren<UsageWalletAppWidget>();
        Stage.StepUntil(() => shown.All(e => e.Prize!.text != ""), "the entries' amounts");
        Assert.Equal(new[] { "💎 3,500", "💎 0" }, shown.Select(e => e.Prize!.text));
    }

    [Fact]
    public void Other_rewards_show_what_the_start_bonus_and_level_rewards_brought_without_subtracting_payouts()
    {
        // A balance below what partner play earned: the old figure, balance less earnings, went negative here.
        Start(v => v.Script(installed: true, TwoGames(v)), currency: 0.10m);
        dialog.Show();
        // The placeholder stands until the entries have been summed, so a zero is not mistaken for
        // a result.
        Assert.Equal("…", wallet.CoinAmount!.text);
        Stage.StepUntil(() => wallet.otherRewards != null && wallet.fetchFinish, "the wallet's entries and the installed apps");
        Stage.kit.StepFrames(2);
        // 1.00 start bonus + 0.255 level reward = 1.255, shown as $1.26. The 3.50 from partner
        // play and the payout of 2.00 are left out.
        Assert.Equal("$1.26", wallet.CoinAmount.text);

        // Another cash-out changes nothing; a new level reward adds to it. Entries already summed are not summed again.
        entries = entries[..^1] + "," + GameStage.Entry("2027-01-02T10:00:00Z", -1.00m, "payout") + "," +
                  GameStage.Entry("2027-01-02T11:00:00Z", 0.50m, "level") + "]";
        // Opening the dialog again is what fetches the changed entries.
        dialog.Close();
        dialog.Show();
        // 1.255 + 0.50 = 1.755. Summing the old entries a second time would give 3.01. The wait
        // names the exact value because otherRewards is already set from the first showing.
        Stage.StepUntil(() => wallet.otherRewards == 1.755m, "the new entries");
        Stage.kit.StepFrames(2);
        Assert.Equal("$1.76", wallet.CoinAmount.text);
    }

    [Theory]
    [InlineData("", "0")]
    [InlineData("payout:-5", "0")]
    [InlineData("orvel:2|payout:-5", "0")]
    [InlineData("startbonus:1|orvel:2|level:0.25|payout:-5", "1.25")]
    [InlineData("claim:0.4|startbonus:-1", "0.4")] // credits of other kinds count; a negative correction is not a reward
    [InlineData("level:0.25|payout:-5|refund:5", "0.25")] // an operator's refund gives a payout back, it rewards nothing
    public void Other_rewards_never_go_below_zero(string movements, string expected)
    {
        // Each movement is type:amount, separated by bars. The empty case is handled apart, since
        // splitting an empty string still yields one piece, which would have no amount to parse.
        var list = movements.Length == 0 ? [] : movements.Split('|').Select(m => m.Split(':')).Select(p => new WalletEntry
        {
            Type = p[0],
            Amount = double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), UsageWallet.OtherRewards(list));
    }

    [Theory]
    [InlineData(false, "MoreAppsPanel BrindlewhirlWidget")]
    [InlineData(true, "Installed App(Clone) Installed App(Clone) BrindlewhirlWidget")]
    public void A_rebuild_keeps_the_panels_fixed_children_and_the_more_apps_panel_only_while_nothing_is_installed(
        bool installed, string children)
    {
        Start(v => v.Script(installed: true, installed ? TwoGames(v) : ScriptedVendor.Reply.Apps()));
        // A leftover entry that neither expected list contains, so the rebuild has to remove it.
        new GameObject("Old Entry", typeof(RectTransform)).transform.SetParent(wallet.Content!, false);
        dialog.Show();
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Stage.kit.StepFrames(2);

        Assert.Equal(children, string.Join(" ", Children()));
    }

    [Fact]
    public void A_failed_request_is_repeated_every_three_seconds_behind_one_error_dialog_until_one_succeeds()
    {
        // The replies are used in order: two failures, then the list.
        Start(v => v.Script(installed: true, ScriptedVendor.Reply.Failure(), ScriptedVendor.Reply.Failure(), TwoGames(v)));
        dialog.Show();
        // Await keeps the clock still, so the retry delay does not run down while the failure is
        // on its way.
        Stage.Await(() => Stage.errorsShown == 1, "the failure");
        Assert.Contains(Stage.kit.Lines(), l => l.StartsWith("failed to fetch installed apps: "));

        // Just short of three seconds. Settling then gives a request sent too early time to reach
        // the vendor and be counted.
        Stage.kit.host.StepSeconds(2.9f);
        Stage.Settle(100);
        Assert.Equal(1, Stage.vendor.ListRequests(installed: true));
        Stage.kit.host.StepSeconds(0.2f);
        Stage.Await(() => Stage.vendor.ListRequests(installed: true) == 2, "the first retry");
        // The second failure must have arrived before the clock moves again, or the 3.1 seconds
        // below could pass before the next delay has begun.
        Stage.Await(() => Stage.kit.Lines().Count(l => l.StartsWith("failed to fetch installed apps: ")) == 2, "its failure");
        Assert.True(Stage.errorShowing);
        Stage.kit.host.StepSeconds(3.1f);
        Stage.Await(() => wallet.Apps.Length == 2, "the list after the second retry");

        // Shown once for the run of failures, the error dialog goes by itself once a retry has answered.
        Assert.Equal(1, Stage.errorsShown);
        Assert.False(Stage.errorShowing);

        // Ten more seconds would cover three further retries; the count staying at three shows
        // that success ends the repeats.
        Stage.kit.host.StepSeconds(10);
        Stage.Settle(100);
        Assert.Equal(3, Stage.vendor.ListRequests(installed: true));
    }

    [Fact]
    public void Missing_templates_are_named_in_the_error_log()
    {
        Start(v => v.Script(installed: true, TwoGames(v)));
        // Without a template no entry can be made, yet the fetch must still finish.
        wallet.InstalledAppPrototype = null;
        dialog.Show();
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Assert.Contains(Stage.kit.Lines(), l => l.EndsWith(".PartnerAppPrototype is null!"));

        wallet.InstalledAppPrototype = new GameObject("Bare Entry", typeof(RectTransform));
        wallet.InstalledAppPrototype.SetActive(false);
        // Cleared so that the 3.50 checked at the end can only come from the rebuild below.
        wallet.accumulatedUsageWallet = 0;
        // No frames are stepped after this call, so the message must be logged by the time it
        // returns.
        wallet.RecreateUi();
        Assert.Contains(Stage.kit.Lines(),
            l => l.EndsWith(".InstalledAppPrototype does not contain a InstalledAppWidget component at root level!"));
        // The first app's amount was counted before its entry turned out to have no widget.
        Assert.Equal(3.50m, wallet.accumulatedUsageWallet);
    }
}
