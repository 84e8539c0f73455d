/*
 * Runs the earning path from the SDK to the wallet: a partner game is installed, its play time is
 * reported, and the credited coins are read back from the balance. Each test gets its own
 * LocalVendor, and InitializeAsync points the static Orvel SDK at it, records the player's consent
 * and initialises the SDK before the test body runs. Offers and Totals wrap the SDK's callback
 * calls in a CallbackProbe so that tests can use plain return values. The device test goes the
 * same way by taps, and polls with WaitUntil because the vendor answers in real time.
 */
using Plumbrook.Tests.Sdk;

namespace Plumbrook.Tests.Offerwall;

/// <summary>Play a partner game, get its coins in the wallet: through the SDK layer, the vendor and the wallet.</summary>
public class EarningLoopTests : IAsyncLifetime
{
    const string Player = "player-earning-1";
    HeadlessHost host = null!;
    LocalVendor vendor = null!;

    public async Task InitializeAsync()
    {
        host = new HeadlessHost();
        // The SDK keeps static state, so what another test left is cleared before the new server
        // address is set.
        Orvel.Reset();
        vendor = await LocalVendor.StartAsync();
        Orvel.serverUrl = vendor.orvelUrl;
        // Without the accepted terms and usage access the vendor counts no play time, and no coins
        // would be credited.
        await vendor.GiveConsentAsync(Player);
        var init = new CallbackProbe();
        Orvel.Init(vendor.tokens.VendorApiKey, new OrvelOptions { userId = Player }, "Organic", "Organic",
            init.Named("success"), init.Failure());
        var call = init.Single();
        Assert.True(call.name == "success", call.error?.Message);
    }

    public async Task DisposeAsync()
    {
        // The SDK is reset while its server still runs, and the host goes last.
        Orvel.Reset();
        await vendor.DisposeAsync();
        host.Dispose();
    }

    /// <summary>
    /// Matches an app whose first level takes exactly 60 s, because the tests play 65, 70 or 66 s
    /// and rely on passing that level. First throws if the vendor offers no such app.
    /// </summary>
    static OrvelPartnerApp FirstLevelOfAMinute(PartnerApps offers) =>
        offers.apps.First(a => a.GetRewardConfig() is [{ Seconds: 60 }, ..]);

    static PartnerApps Offers(bool installed)
    {
        PartnerApps? answer = null;
        var probe = new CallbackProbe();
        var success = probe.Named("success");
        // The answer is stored before success is signalled, so it is in place once the probe has
        // its call.
        Action<PartnerApps> keep = apps => { answer = apps; success(); };
        if (installed) Orvel.RequestInstalledPartnerApps("Organic", "Organic", keep, probe.Failure());
        else Orvel.RequestPartnerApps("Organic", "Organic", keep, probe.Failure());
        Assert.Equal("success", probe.Single().name);
        return answer!;
    }

    /// <summary>The SDK's totals of one app, or the failure it reported.</summary>
    static (OrvelPlayTotals? totals, Exception? error) Totals(string packageName)
    {
        // Stays null when the SDK reports a failure, which is then returned as the error.
        OrvelPlayTotals? answer = null;
        var probe = new CallbackProbe();
        var success = probe.Named("success");
        Orvel.RequestPlayTotals(packageName, t => { answer = t; success(); }, probe.Failure());
        var call = probe.Single();
        return (answer, call.error);
    }

    [Fact]
    public async Task Playing_past_the_first_level_credits_its_coins_once_even_when_reported_twice()
    {
        var offers = Offers(installed: false);
        Assert.True(offers.apps.Count >= 10);
        var game = FirstLevelOfAMinute(offers);
        long coins = game.GetRewardConfig()[0].Value;
        Assert.Null(game.GetInstallDate());

        var installed = await Orvel.InstallPartnerApp(game.GetPackageName());
        Assert.NotNull(installed.GetInstallDate());
        Assert.Contains(Offers(installed: true).apps, a => a.GetPackageName() == game.GetPackageName());
        Assert.DoesNotContain(Offers(installed: false).apps, a => a.GetPackageName() == game.GetPackageName());

        var before = await vendor.BalanceAsync(Player);
        await Orvel.ReportPlayTime(game.GetPackageName(), "session-1", 0); // the session begins
        await Orvel.ReportPlayTime(game.GetPackageName(), "session-1", 65);
        // The seconds are the session's running total and not an increase: a second report of 65
        // leaves 65 s played, not 130, and pays nothing more.
        var after = await Orvel.ReportPlayTime(game.GetPackageName(), "session-1", 65);

        // A hundred coins make one unit of the balance, so a level worth 25 coins adds 0.25.
        Assert.Equal(before + coins / 100m, await vendor.BalanceAsync(Player));
        Assert.Equal(65, after.GetSecondsPlayed());
        Assert.Equal(2, after.GetNextRewardLevel()!.Level);
    }

    [Fact]
    public async Task The_totals_of_an_installed_game_come_in_one_answer_and_an_uninstalled_one_is_refused_by_name()
    {
        var game = FirstLevelOfAMinute(Offers(installed: false));
        var levels = game.GetRewardConfig();
        // A known app that is not installed and an unknown package are refused with different
        // codes.
        var (none, error) = Totals(game.GetPackageName());
        Assert.Null(none);
        Assert.Equal(OrvelErrorCode.AppNotInstalled, Assert.IsType<OrvelException>(error).code);
        Assert.Equal(OrvelErrorCode.AppNotFound, Assert.IsType<OrvelException>(Totals("com.nobody.nothing").error).code);

        await Orvel.InstallPartnerApp(game.GetPackageName());
        await Orvel.ReportPlayTime(game.GetPackageName(), "session-1", 0); // the session begins
        await Orvel.ReportPlayTime(game.GetPackageName(), "session-1", 70);
        var (totals, _) = Totals(game.GetPackageName());

        // The remaining time counts from the total played: were the second level at 300 s, 70 s
        // played would leave 230.
        Assert.Equal((game.GetPackageName(), 70L, levels[0].Value, levels[1], levels[1].Seconds - 70),
            (totals!.GetPackageName(), totals.GetSecondsPlayed(), totals.GetCoinsCredited(), totals.GetNextRewardLevel(),
                totals.GetRemainingUntilNextReward()));
    }

    [Fact]
    public void A_second_report_while_the_first_runs_is_answered_as_already_running()
    {
        var app = Offers(installed: false).apps[0];
        var first = new CallbackProbe();
        var second = new CallbackProbe();
        app.ExecuteView("Organic", "Organic", first.Named("success"), first.Failure(), first.Named("already"));
        // Called with nothing awaited in between, so the first report is still under way.
        app.ExecuteView("Organic", "Organic", second.Named("success"), second.Failure(), second.Named("already"));
        Assert.Equal("success", first.Single().name);
        Assert.Equal("already", second.Single().name);

        // Once the first report has finished, the same app can report again; the guard covers only
        // reports that overlap.
        var later = new CallbackProbe();
        app.ExecuteView("Organic", "Organic", later.Named("success"), later.Failure(), later.Named("already"));
        Assert.Equal("success", later.Single().name);
    }

    [Fact]
    public async Task The_device_installs_opens_and_plays_a_game_and_focus_comes_back_home()
    {
        var device = SimulatedDevice.Install();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var game = FirstLevelOfAMinute(Offers(installed: false));
        // Half-second frames let the 66 s of play below pass in about 132 steps.
        host.frameTime = 0.5f;

        var click = new CallbackProbe();
        game.ExecuteClick("Organic", "Organic", click.Named("success"), click.Failure(), click.Named("already"));
        Assert.Equal("success", click.Single().name);
        host.StepFrames(2);
        // Opening the store page takes the focus away from the app, as leaving it for another one
        // does on a phone.
        Assert.False(Application.isFocused);
        Assert.IsType<StorePageScreen>(device.current);

        TapButton(device, "Install");
        await WaitUntil(() => device.current!.GetComponentsInChildren<Text>().Any(t => t.text == "Open"));
        TapButton(device, "Open");
        host.StepFrames(2);
        Assert.IsType<PartnerGameScreen>(device.current);

        host.StepSeconds(66);
        // Only the start of the text is compared, which leaves room for a few seconds around 1:06.
        Assert.StartsWith("1:0", ((PartnerGameScreen)device.current!).session.text);
        host.PressKey(KeyCode.Escape);
        host.StepFrames(3);
        Assert.Null(device.current);
        Assert.True(Application.isFocused);

        var coins = game.GetRewardConfig()[0].Value;
        // The credit reaches the wallet some time after the game is left, so the balance is
        // polled. The player is new, so the first level's coins are the whole balance.
        await WaitUntil(async () => await vendor.BalanceAsync(Player) == coins / 100m);
    }

    [Fact]
    public async Task A_mock_apps_pictures_and_video_are_the_vendors_own_media()
    {
        var mock = new Velmora.Corvana.MockRewardedApp();
        using var http = new HttpClient();
        foreach (var (url, type) in new[] { (mock.iconUrl, "image/png"), (mock.landscapeImageUrl, "image/png"), (mock.videoUrl, "video/mp4") })
        {
            Assert.StartsWith(vendor.orvelUrl + "/media/", url);
            using var response = await http.GetAsync(url);
            // The address stands in both tuples so that a failure message names the picture or
            // video at fault.
            Assert.Equal((url, System.Net.HttpStatusCode.OK, type), (url, response.StatusCode, response.Content.Headers.ContentType?.MediaType));
        }
        Assert.Contains(Offers(installed: false).apps, a => a.GetPackageName() == mock.packageName && a.GetName() == mock.name);
    }

    void TapButton(SimulatedDevice device, string caption)
    {
        // Buttons without a text are passed over by the null check; First throws if no button has
        // the caption.
        var button = device.current!.GetComponentsInChildren<Button>()
            .First(b => b.GetComponentInChildren<Text>()?.text == caption);
        host.Tap(button.rectTransform.screenRect.center);
        host.StepFrames(3);
    }

    Task WaitUntil(Func<bool> condition) => WaitUntil(() => Task.FromResult(condition()));

    async Task WaitUntil(Func<Task<bool>> condition)
    {
        // Each round steps one frame for the engine and pauses 25 ms for the vendor's threads, so
        // the wait gives up after 200 rounds, at least about five seconds.
        for (int i = 0; i < 200; i++)
        {
            if (await condition()) return;
            host.Step();
            await Task.Delay(25);
        }
        Assert.Fail("the condition never held");
    }
}
