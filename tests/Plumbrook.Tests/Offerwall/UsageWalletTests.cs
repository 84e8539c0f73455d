using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public sealed class UsageWalletTests : IDisposable
{
    OfferwallStage? stage;
    DialogBase dialog = null!;
    UsageWallet wallet = null!;

    public void Dispose() => stage?.Dispose();

    OfferwallStage Stage => stage!;

    void Start(Action<ScriptedVendor> script, decimal currency = 10.005m)
    {
        stage = new OfferwallStage(script);
        Corvana.Player!.Currency = currency;
        dialog = UsageWalletBuilder.Build(stage.canvas);
        wallet = dialog.GetComponent<UsageWallet>()!;
    }

    /// <summary>Levels 1, 2, 3 worth 100, 250 and 400 coins with level 3 next (3.50 earned), and a game not played yet.</summary>
    static ScriptedVendor.Reply TwoGames(ScriptedVendor v) => ScriptedVendor.Reply.Apps(
        v.App("com.played", installed: true, nextLevel: 3, levels: new (long, long)[] { (60, 100), (300, 250), (900, 400) }),
        v.App("com.fresh", installed: true, nextLevel: 1, levels: (60, 30)));

    List<string> Children() => Enumerable.Range(0, wallet.Content!.childCount)
        .Select(i => wallet.Content.GetChild(i).name).ToList();

    [Fact]
    public void The_amount_waits_for_the_first_answer_then_shows_the_balance_less_the_rounded_earnings()
    {
        Start(v => v.Script(installed: true, TwoGames(v)));
        Orvel.Reset();
        Orvel.serverUrl = Stage.vendor.orvelUrl;
        dialog.Show();
        Stage.StepSeconds(1);
        Assert.Equal("…", wallet.CoinAmount!.text);
        Assert.Equal(0, Stage.vendor.ListRequests(installed: true));

        var init = new Sdk.CallbackProbe();
        Orvel.Init("key", new OrvelOptions { userId = "player-1" }, "", "", init.Named("ok"), init.Failure());
        Assert.Equal("ok", init.Single().name);
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Stage.kit.StepFrames(2);

        Assert.Equal(3.50m, wallet.accumulatedUsageWallet);
        Assert.Equal("$6.51", wallet.CoinAmount.text);
        var entries = wallet.Content!.GetComponentsInChildren<UsageWalletAppWidget>();
        Stage.StepUntil(() => entries.All(e => e.Prize!.text != ""), "the entries' amounts");
        Assert.Equal(new[] { "💎 3,500", "💎 0" }, entries.Select(e => e.Prize!.text));
    }

    [Theory]
    [InlineData(false, "MoreAppsPanel BrindlewhirlWidget")]
    [InlineData(true, "Installed App(Clone) Installed App(Clone) BrindlewhirlWidget")]
    public void A_rebuild_keeps_the_panels_fixed_children_and_the_more_apps_panel_only_while_nothing_is_installed(
        bool installed, string children)
    {
        Start(v => v.Script(installed: true, installed ? TwoGames(v) : ScriptedVendor.Reply.Apps()));
        new GameObject("Old Entry", typeof(RectTransform)).transform.SetParent(wallet.Content!, false);
        dialog.Show();
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Stage.kit.StepFrames(2);

        Assert.Equal(children, string.Join(" ", Children()));
        Assert.Equal(installed ? "$6.51" : "$10.01", wallet.CoinAmount!.text);
    }

    [Fact]
    public void A_failed_request_is_repeated_after_three_seconds_until_one_succeeds_and_then_no_more()
    {
        Start(v => v.Script(installed: true, ScriptedVendor.Reply.Failure(), TwoGames(v)));
        dialog.Show();
        Stage.Await(() => Stage.errorsShown == 1, "the failure");
        Assert.Contains(Stage.kit.Lines(), l => l.StartsWith("failed to fetch installed apps: "));
        Stage.kit.StepFrames(1);
        // After a failure the label already shows, with nothing subtracted.
        Assert.Equal("$10.01", wallet.CoinAmount!.text);

        Stage.kit.host.StepSeconds(2.9f);
        Stage.Settle(100);
        Assert.Equal(1, Stage.vendor.ListRequests(installed: true));
        Stage.kit.host.StepSeconds(0.2f);
        Stage.Await(() => Stage.vendor.ListRequests(installed: true) == 2, "the retry");
        Stage.Await(() => wallet.Apps.Length == 2, "the list after the retry");

        Stage.kit.host.StepSeconds(10);
        Stage.Settle(100);
        Assert.Equal(2, Stage.vendor.ListRequests(installed: true));
        Assert.Equal(1, Stage.errorsShown);
    }

    [Fact]
    public void Missing_templates_are_named_in_the_error_log()
    {
        Start(v => v.Script(installed: true, TwoGames(v)));
        wallet.InstalledAppPrototype = null;
        dialog.Show();
        Stage.StepUntil(() => wallet.fetchFinish, "the installed apps");
        Assert.Contains(Stage.kit.Lines(), l => l.EndsWith(".PartnerAppPrototype is null!"));

        wallet.InstalledAppPrototype = new GameObject("Bare Entry", typeof(RectTransform));
        wallet.InstalledAppPrototype.SetActive(false);
        wallet.accumulatedUsageWallet = 0;
        wallet.RecreateUi();
        Assert.Contains(Stage.kit.Lines(),
            l => l.EndsWith(".InstalledAppPrototype does not contain a InstalledAppWidget component at root level!"));
        // The first app's amount was counted before its entry turned out to have no widget.
        Assert.Equal(3.50m, wallet.accumulatedUsageWallet);
    }
}
