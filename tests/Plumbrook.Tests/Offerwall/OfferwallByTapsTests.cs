using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>The whole way a player earns, by taps: the real vendor and wallet, the simulated phone and the offerwall.</summary>
public sealed class OfferwallByTapsTests : IAsyncLifetime
{
    const string LanternHop = "com.tinmoth.lanternhop";
    KitHost kit = null!;
    LocalVendor vendor = null!;
    Corvana? corvana;

    public async Task InitializeAsync()
    {
        kit = new KitHost();
        vendor = await LocalVendor.StartAsync();
        Orvel.serverUrl = vendor.orvelUrl;
    }

    public async Task DisposeAsync()
    {
        // The offers' video players run decoders of their own; destroying the screens ends them.
        if (corvana != null) EngineObject.DestroyImmediate(corvana.gameObject);
        kit.Dispose();
        await vendor.DisposeAsync();
    }

    [Fact]
    public async Task Install_and_play_an_offer_and_its_entry_moves_up_with_the_credited_time_and_diamonds()
    {
        kit.host.SetScreenSize(1080, 1920);
        var device = SimulatedDevice.Install();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var sandbox = KitScene.Sandbox(walletKey: "");
        sandbox.OrvelSDKApiKey = vendor.tokens.VendorApiKey;
        corvana = KitScene.AddKit(sandbox, setup: k =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
            canvas.transform.SetParent(k.transform);
            OfferwallScreenBuilder.Build(canvas.transform);
            k.gameObject.AddComponent<DefaultInitializer>();
        });
        kit.StepUntil(() => Corvana.IsInitialized && Orvel.IsInitialized(), "start-up", 30);
        // The onboarding's part: the terms accepted and usage access switched on, without which nothing is counted.
        DeviceSettings.usageAccess = true;
        await vendor.GiveConsentAsync(Corvana.Player!.Uuid);
        var screen = corvana.Offerwall!.GetComponent<OfferwallScreen>()!;
        corvana.Offerwall.Show();
        Frozen(() => Entry(screen, LanternHop) != null, "the offers", clockRuns: true);

        // A list that is rebuilt while the finger is down (its answers can come late on a busy machine) drops
        // the tap, as on a phone; the player taps again.
        for (int attempt = 0; attempt < 3 && device.current is not StorePageScreen; attempt++)
        {
            Tap(Entry(screen, LanternHop)!.Title!.rectTransform.screenRect.center);
            Frozen(() => device.current is StorePageScreen, "the store page", seconds: 10, orNot: true);
        }
        Assert.IsType<StorePageScreen>(device.current);
        TapDeviceButton(device, "Install");
        // The store downloads for a moment of the clock before it installs.
        Frozen(() => DeviceTexts(device).Contains("Open"), "the install", clockRuns: true);
        TapDeviceButton(device, "Open");
        Frozen(() => device.current is PartnerGameScreen, "the partner game");

        kit.host.frameTime = 0.5f;
        kit.host.StepSeconds(66);
        kit.host.frameTime = 1 / 60f;
        // On the fast clock the game's reports are still on their way; on a phone they land within the minute.
        Frozen(() => Counted(LanternHop) >= 60, "the game's reports to reach the vendor");
        kit.host.PressKey(KeyCode.Escape);
        Frozen(() => device.current == null && Application.isFocused, "the way home");

        // One second of the clock for the screen's once-a-second request; after that the clock stands still, so
        // the new figures must come from the vendor's answers alone, with no further wait of the screen's own.
        kit.host.StepSeconds(1.05f);
        // An entry's line and the list come in separate answers: a line can show the credited figures a few frames
        // before the rebuilt list puts the installed entry first. The checks below tell what stood above it.
        Frozen(() => Entry(screen, LanternHop) is { app.installed: true } entry &&
                     entry.playTime!.label!.text.Contains("💎 250 earned") && entry.transform.GetSiblingIndex() == 0,
            "the credited line on the entry moved first", orNot: true);
        var moved = Entry(screen, LanternHop);
        Assert.NotNull(moved);
        Assert.Contains("💎 250 earned", moved.playTime!.label!.text);
        Assert.True(moved.transform.GetSiblingIndex() == 0, "the installed entry is not first in the list: " + Listing(screen));
        Assert.StartsWith("Played 1:0", moved.playTime!.label!.text);
        Assert.Single(Entries(screen), e => e.app!.packageName == LanternHop);

        // The line agrees with the vendor: the coins it credited are the collected coins of the same answer.
        OrvelPlayTotals? totals = null;
        Orvel.RequestPlayTotals(LanternHop, t => totals = t, e => Assert.Fail(e.Message));
        Frozen(() => totals != null, "the vendor's totals");
        Assert.Equal(totals!.GetCoinsCredited(),
            OrvelSdkHelper.PartnerAppCollectedCoins(moved.app!.rewardConfig, totals.GetNextRewardLevel()));
        // The game's last report may land after the line's first answer; the line's next question shows it.
        var latest = CreditedPlayTime.Describe(moved.app, totals, true, null);
        Frozen(() => moved.playTime.label.text == latest, "the line to show the vendor's latest figures", clockRuns: true);
        Assert.Equal(0.25m, await vendor.BalanceAsync(Corvana.Player!.Uuid));
    }

    /// <summary>The seconds the vendor has counted for the game so far, asked on the test's own thread.</summary>
    static long Counted(string packageName)
    {
        var answer = new TaskCompletionSource<long>();
        Orvel.RequestPlayTotals(packageName, t => answer.TrySetResult(t.GetSecondsPlayed()), _ => answer.TrySetResult(-1));
        return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : -1;
    }

    static List<PartnerAppWidget> Entries(OfferwallScreen screen) =>
        screen.Content!.GetComponentsInChildren<PartnerAppWidget>().ToList();

    static PartnerAppWidget? Entry(OfferwallScreen screen, string packageName) =>
        Entries(screen).FirstOrDefault(e => e.app?.packageName == packageName);

    /// <summary>Every child of the list with its app and state, for a failure to say what stood above the entry.</summary>
    static string Listing(OfferwallScreen screen) => string.Join("; ", Enumerable.Range(0, screen.Content!.childCount)
        .Select(i => screen.Content.GetChild(i).gameObject)
        .Select(go => $"{go.name} {go.GetComponent<PartnerAppWidget>()?.app?.packageName} active={go.activeSelf} destroying={go.destroying}"));

    /// <summary>
    /// Frames until the condition holds, allowing the machine's slowness: the vendor answers on its own threads.
    /// Unless told otherwise the clock stands still meanwhile; <paramref name="orNot"/> gives up quietly.
    /// </summary>
    void Frozen(Func<bool> condition, string what, bool clockRuns = false, double seconds = 30, bool orNot = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline && orNot) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}");
            kit.host.Step(clockRuns ? kit.host.frameTime : 0);
            Thread.Sleep(1);
        }
    }

    void Tap(Vector2 point)
    {
        kit.host.Tap(point);
        kit.StepFrames(3);
    }

    static List<string> DeviceTexts(SimulatedDevice device) =>
        device.current!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();

    void TapDeviceButton(SimulatedDevice device, string caption) =>
        Tap(device.current!.GetComponentsInChildren<Button>()
            .First(b => b.GetComponentInChildren<Text>()?.text == caption).rectTransform.screenRect.center);
}
