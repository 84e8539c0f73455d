using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

/// <summary>The whole way a player earns, by taps: the real vendor and wallet, the simulated phone and the offerwall.</summary>
public sealed class OfferwallByTapsTests : IAsyncLifetime
{
    const string LanternHop = "com.tinmoth.lanternhop";
    KitHost kit = null!;
    LocalVendor vendor = null!;

    public async Task InitializeAsync()
    {
        kit = new KitHost();
        vendor = await LocalVendor.StartAsync();
        Orvel.serverUrl = vendor.orvelUrl;
    }

    public async Task DisposeAsync()
    {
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
        var corvana = KitScene.AddKit(sandbox, setup: k =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
            canvas.transform.SetParent(k.transform);
            OfferwallScreenBuilder.Build(canvas.transform);
            k.gameObject.AddComponent<DefaultInitializer>();
        });
        kit.StepUntil(() => Corvana.IsInitialized && Orvel.IsInitialized(), "start-up");
        var screen = corvana.Offerwall!.GetComponent<OfferwallScreen>()!;
        corvana.Offerwall.Show();
        kit.StepUntil(() => Entry(screen, LanternHop) != null, "the offers");

        Tap(Entry(screen, LanternHop)!.Title!.rectTransform.screenRect.center);
        kit.StepUntil(() => device.current is StorePageScreen, "the store page");
        TapDeviceButton(device, "Install");
        kit.StepUntil(() => DeviceTexts(device).Contains("Open"), "the install");
        TapDeviceButton(device, "Open");
        kit.StepUntil(() => device.current is PartnerGameScreen, "the partner game");

        kit.host.frameTime = 0.5f;
        kit.host.StepSeconds(66);
        kit.host.frameTime = 1 / 60f;
        kit.host.PressKey(KeyCode.Escape);
        kit.StepUntil(() => device.current == null && Application.isFocused, "the way home");
        double back = Time.timeAsDouble;

        kit.StepUntil(() => Entry(screen, LanternHop) is { app.installed: true } entry &&
                            entry.playTime!.label!.text.Contains("💎 250 earned"), "the credited line");
        Assert.InRange(Time.timeAsDouble - back, 0, 2.5);
        var moved = Entry(screen, LanternHop)!;
        Assert.Equal(0, moved.transform.GetSiblingIndex());
        Assert.StartsWith("Played 1:0", moved.playTime!.label!.text);
        Assert.Single(Entries(screen), e => e.app!.packageName == LanternHop);

        // The line agrees with the vendor: the coins it credited are the collected coins of the same answer.
        OrvelPlayTotals? totals = null;
        Orvel.RequestPlayTotals(LanternHop, t => totals = t, e => Assert.Fail(e.Message));
        kit.StepUntil(() => totals != null, "the vendor's totals");
        Assert.Equal(totals!.GetCoinsCredited(),
            OrvelSdkHelper.PartnerAppCollectedCoins(moved.app!.rewardConfig, totals.GetNextRewardLevel()));
        Assert.Equal(CreditedPlayTime.Describe(moved.app, totals, true, null), moved.playTime.label.text);
        Assert.Equal(0.25m, await vendor.BalanceAsync(Corvana.Player!.Uuid));
    }

    static List<PartnerAppWidget> Entries(OfferwallScreen screen) =>
        screen.Content!.GetComponentsInChildren<PartnerAppWidget>().ToList();

    static PartnerAppWidget? Entry(OfferwallScreen screen, string packageName) =>
        Entries(screen).FirstOrDefault(e => e.app?.packageName == packageName);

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
