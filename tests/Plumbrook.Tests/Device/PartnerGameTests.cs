using Plumbrook.PartnerGames;
using Plumbrook.Tests.Offerwall;
using Plumbrook.Tests.Sdk;
using Velmora.Corvana;

namespace Plumbrook.Tests.Device;

/// <summary>
/// A partner game on the simulated phone, played through the SDK against the real vendor, whose play time counts
/// ten times faster than real seconds.
/// </summary>
public class PartnerGameTests : IAsyncLifetime
{
    const string StarSort = "com.glimmerly.starsort";
    /// <summary>
    /// Handed to the vendor at start: one real second counts as ten seconds played, which lets a
    /// test reach reward levels within its waiting time.
    /// </summary>
    const int Factor = 10;
    HeadlessHost host = null!;
    LocalVendor vendor = null!;
    SimulatedDevice device = null!;
    string player = "";

    public async Task InitializeAsync()
    {
        host = new HeadlessHost { frameTime = 0.25f };
        Orvel.Reset();
        vendor = await LocalVendor.StartAsync(Factor);
        Orvel.serverUrl = vendor.orvelUrl;
        device = SimulatedDevice.Install();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public async Task DisposeAsync()
    {
        DeviceNetwork.offline = false;
        Orvel.Reset();
        await vendor.DisposeAsync();
        host.Dispose();
    }

    /// <summary>Starts the SDK for a new player, with or without the terms and usage access.</summary>
    async Task StartAsync(bool consent)
    {
        // A new id for each start keeps totals and balance from mixing between tests. The first 12
        // of the 32 hex digits are enough for that.
        player = "player-" + Guid.NewGuid().ToString("N")[..12];
        if (consent)
        {
            // Consent has two halves, the vendor's record for this player and the switch on the
            // phone. Both are set before Init so that the SDK starts with them in place.
            await vendor.GiveConsentAsync(player);
            DeviceSettings.usageAccess = true;
        }
        var init = new CallbackProbe();
        Orvel.Init(vendor.tokens.VendorApiKey, new OrvelOptions { userId = player }, "n", "c", init.Named("success"), init.Failure());
        Assert.Equal("success", init.Single().name);
    }

    async Task<PartnerGameScreen> OpenAsync(string packageName)
    {
        var installed = await Orvel.InstallPartnerApp(packageName);
        // The phone's list takes its install date from the SDK's answer, so the install must have
        // produced one before the game is opened.
        DeviceApps.Add(packageName, installed.GetInstallDate()!.Value);
        device.OpenPartnerApp(installed);
        host.StepFrames(2);
        return Assert.IsType<PartnerGameScreen>(device.current);
    }

    OrvelPartnerApp Installed(string packageName)
    {
        PartnerApps? answer = null;
        var probe = new CallbackProbe();
        var success = probe.Named("success");
        // The callback stores the list before it reports success, so once the probe shows success
        // the answer is set. Totals relies on the same order.
        Orvel.RequestInstalledPartnerApps("n", "c", apps => { answer = apps; success(); }, probe.Failure());
        Assert.Equal("success", probe.Single().name);
        // Single fails when the game is missing and also when it is listed twice.
        return answer!.apps.Single(a => a.GetPackageName() == packageName);
    }

    OrvelPlayTotals Totals(string packageName)
    {
        OrvelPlayTotals? answer = null;
        var probe = new CallbackProbe();
        var success = probe.Named("success");
        Orvel.RequestPlayTotals(packageName, t => { answer = t; success(); }, probe.Failure());
        Assert.Equal("success", probe.Single().name);
        return answer!;
    }

    /// <summary>
    /// Allows 400 rounds of at least 10 ms, so four real seconds or more, which the vendor counts
    /// as about 40 seconds played. The real delay is needed because stepping frames only moves the
    /// game's own time.
    /// </summary>
    async Task WaitUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 400; i++)
        {
            if (condition()) return;
            host.Step();
            await Task.Delay(10);
        }
        Assert.Fail("never: " + what);
    }

    [Fact]
    public async Task A_game_played_to_its_last_level_pays_every_level_once_and_all_of_them_count_as_collected()
    {
        await StartAsync(consent: true);
        // The reward levels are read from the offers before the game is installed, and serve as
        // the list of payments to expect.
        var levels = Installed(StarSort, install: true).GetRewardConfig();
        var game = await OpenAsync(StarSort);

        // Each level reached shows its own coins for a moment.
        foreach (var level in levels)
            await WaitUntil(() => game.coinsToast.gameObject.activeSelf && game.coinsLabel.text == $"+{level.Value} coins",
                $"+{level.Value} coins");
        // The label gets its own wait, because the last coins may show before it changes.
        await WaitUntil(() => game.rewardLabel.text == "Every reward of this game is yours.", "the last level");
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);

        long all = levels.Sum(l => l.Value);
        var app = OrvelOfferApp.From(Installed(StarSort));
        // No next level means that the last one was reached. The helper must then count the whole
        // reward list as collected instead of stopping at a level.
        Assert.Null(app.nextLevelReward);
        Assert.Equal(all, OrvelSdkHelper.PartnerAppCollectedCoins(app.rewardConfig, app.nextLevelReward));
        var totals = Totals(StarSort);
        Assert.Equal((all, (RewardLevel?)null, 0L), (totals.GetCoinsCredited(), totals.GetNextRewardLevel(), totals.GetRemainingUntilNextReward()));
        // The vendor keeps the balance in units of 100 coins: 250 coins would be 2.50.
        Assert.Equal(all / 100m, await vendor.BalanceAsync(player));
    }

    /// <summary>
    /// With install set, this looks the game up among the offers, where it can be found before it
    /// is installed; it installs nothing itself. Without it, the call goes to the overload that
    /// reads the installed games.
    /// </summary>
    OrvelPartnerApp Installed(string packageName, bool install)
    {
        if (!install) return Installed(packageName);
        PartnerApps? answer = null;
        var probe = new CallbackProbe();
        var success = probe.Named("success");
        Orvel.RequestPartnerApps("n", "c", apps => { answer = apps; success(); }, probe.Failure());
        Assert.Equal("success", probe.Single().name);
        return answer!.apps.Single(a => a.GetPackageName() == packageName);
    }

    [Fact]
    public async Task Play_time_before_consent_is_not_counted_and_the_game_says_why_until_it_is_given()
    {
        await StartAsync(consent: false);
        var game = await OpenAsync(StarSort);

        // The notices come one at a time: the terms are asked for first, and usage access only
        // once they are accepted.
        await WaitUntil(() => game.notice.text.Contains("accept the terms"), "the terms notice");
        Assert.Equal("", game.rewardLabel.text);
        var tos = new CallbackProbe();
        Orvel.SetTosAccepted(tos.Named("success"), tos.Failure());
        Assert.Equal("success", tos.Single().name);
        await WaitUntil(() => game.notice.text.Contains("allow usage access"), "the usage notice");
        // Real time has passed with the game open, yet nothing was counted, so accepting the terms
        // alone does not start the count.
        Assert.Equal(0, Totals(StarSort).GetSecondsPlayed());

        // Only the phone's switch changes here. The running game must pick it up without being
        // reopened.
        DeviceSettings.usageAccess = true;
        await WaitUntil(() => game.notice.text == "" && game.counted.text != "0:00", "counting");
        Assert.StartsWith("Next reward: ", game.rewardLabel.text);
        Assert.True(Totals(StarSort).GetSecondsPlayed() > 0);
    }

    /// <summary>Star Sort on the page: its own rules, played with an arrow key and with a tap on a bin.</summary>
    [Fact]
    public async Task The_page_plays_the_games_own_rules_with_keys_and_taps_in_its_own_colours()
    {
        await StartAsync(consent: true);
        var game = await OpenAsync(StarSort);
        var sort = Assert.IsType<SortGame>(game.game);
        Assert.Equal("Score 0", game.scoreLabel.text);

        await SendToItsBin(sort, () => host.PressKey(sort.kind switch { 0 => KeyCode.LeftArrow, 2 => KeyCode.RightArrow, _ => KeyCode.DownArrow }));
        await WaitUntil(() => sort.score == 1 && game.scoreLabel.text == "Score 1", "the first star sorted by key");
        await SendToItsBin(sort, () => host.Tap(game.view.ToScreen(new Vector2(SortGame.BinX(sort.kind), SortGame.BinTop + 50))));
        await WaitUntil(() => sort.score == 2 && game.scoreLabel.text == "Score 2", "the second star sorted by a tap");
        Assert.Equal(0, sort.misses);

        // Space and Return play the game; they press none of the page's buttons.
        await SendToItsBin(sort, () => host.PressKey(KeyCode.Space));
        await WaitUntil(() => sort.score + sort.misses == 3, "the third star sent by Space");
        host.PressKey(KeyCode.Return);
        host.StepFrames(3);
        Assert.Same(game, device.current);

        // Star Sort's hero colour, a pale gold, on the bar.
        Assert.True(Math.Abs(game.bar.color.r - 0xFF / 255f) < 0.02f && Math.Abs(game.bar.color.b - 0x8A / 255f) < 0.02f, $"{game.bar.color}");

        // Tab still brings the focus to the page's Home button, and Return then presses it.
        host.PressKey(KeyCode.Tab);
        host.StepFrames(2);
        host.PressKey(KeyCode.Return);
        await WaitUntil(() => device.current != game, "the page left by Tab and Return");
    }

    async Task SendToItsBin(SortGame sort, Action send)
    {
        await WaitUntil(() => sort.sentTo < 0 && sort.y > 0, "a star falling");
        send();
    }

    /// <summary>
    /// Play time the vendor never hears of, because the phone lost its connection before the session ended or the
    /// game was killed before its last report: the phone's usage records keep the whole session, and a claim of it
    /// brings the vendor's count up to the phone's and the coins to the wallet, once.
    /// </summary>
    [Theory, InlineData("offline"), InlineData("killed")]
    public async Task Time_the_vendor_missed_stays_in_the_usage_records_and_a_claim_of_it_is_counted_once(string cause)
    {
        await StartAsync(consent: true);
        var game = await OpenAsync(StarSort);
        await WaitUntil(() => game.counted.text != "", "the first report counted");

        if (cause == "offline") DeviceNetwork.offline = true;
        // Reports go every five seconds; the last three seconds are after the last one.
        host.StepSeconds(33);
        if (cause == "offline")
        {
            Assert.StartsWith("Your play time could not be sent", game.notice.text);
            host.PressKey(KeyCode.Escape);
        }
        else game.Kill();
        host.StepFrames(3);
        DeviceNetwork.offline = false;

        var session = DeviceUsage.Sessions(StarSort).Single();
        Assert.InRange(session.seconds, 33, 34);
        Assert.True(session.endedAt >= session.startedAt);
        await WaitUntil(() => Totals(StarSort).GetSecondsPlayed() < session.seconds * Factor, "the vendor behind the phone");

        var claim = await Orvel.SendClaim("claim-1", StarSort, session.sessionId, session.startedAt, session.endedAt, session.seconds);
        var again = await Orvel.SendClaim("claim-1", StarSort, session.sessionId, session.startedAt, session.endedAt, session.seconds);

        Assert.Equal("credited", claim.status);
        Assert.Equal(claim, again);
        var totals = Totals(StarSort);
        Assert.Equal(session.seconds * Factor, totals.GetSecondsPlayed());
        Assert.Equal(totals.GetCoinsCredited() / 100m, await vendor.BalanceAsync(player));
    }
}
