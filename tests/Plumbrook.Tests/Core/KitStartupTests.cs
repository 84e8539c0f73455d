/*
 * Covers the kit's start-up from waking in the scene to the success or failure callback, along
 * with the configuration records it depends on. A test opens a KitHost, which resets the static
 * state, adds a kit through KitScene, calls Corvana.Init and steps frames until a callback
 * arrives. Results are read from the callback and event counters in Outcome, from the player
 * record and from the captured console lines, whose text and frame numbers show which steps ran
 * and when. The console texts are therefore part of what these tests pin down.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class KitStartupTests
{
    /// <summary>Counts one Init's callbacks and the hub's start-up events while it lives.</summary>
    sealed class Outcome : IDisposable
    {
        public int successes, failures, appOpened, initialized;
        readonly Action opened, done;

        /// <summary>
        /// Subscribes before Start is called, so events raised during Init itself are counted too.
        /// </summary>
        public Outcome()
        {
            opened = () => appOpened++;
            done = () => initialized++;
            Events.Session.OnAppOpened += opened;
            Events.Initialization.onSuccess += done;
        }

        public void Start(PlayerBase player) => Corvana.Init(player, () => successes++, () => failures++);

        /// <summary>
        /// The hub's events are static; a subscription left behind would go on counting the
        /// start-ups of later tests.
        /// </summary>
        public void Dispose()
        {
            Events.Session.OnAppOpened -= opened;
            Events.Initialization.onSuccess -= done;
        }
    }

    /// <summary>Runs one Init to its end.</summary>
    static Outcome InitToEnd(KitHost kit, PlayerBase player)
    {
        // Disposed on return, which only unsubscribes: the caller can still read the counters, and
        // a later Init no longer changes the two event counts.
        using var outcome = new Outcome();
        outcome.Start(player);
        // Waits for either callback, so a failed start-up returns at once with failures at 1
        // instead of running into the time-out.
        kit.StepUntil(() => outcome.successes + outcome.failures > 0, "start-up to end");
        return outcome;
    }

    static readonly string UpdateCheckPassed = $"update check: version {Application.versionCode} meets the minimum -1";

    [Fact]
    public void CompleteStartUpRunsEveryStepFrameByFrameAndOpensTheAppOnce()
    {
        using var kit = new KitHost();
        var corvana = KitScene.AddKit(KitScene.Sandbox());
        var player = PlayerBase.Create<DefaultPlayer>();
        // Taken before Init, as the frame checks below are relative to it.
        int initFrame = Time.frameCount;
        using var outcome = new Outcome();
        outcome.Start(player);
        Assert.True(corvana.loadingOverlay!.activeSelf);
        Assert.Same(player, Corvana.Player);
        kit.StepUntil(() => outcome.successes > 0, "start-up to end");

        // One success, no failure, one app-opened event and one initialized event.
        Assert.Equal((1, 0, 1, 1), (outcome.successes, outcome.failures, outcome.appOpened, outcome.initialized));
        Assert.True(Corvana.IsInitialized);
        Assert.False(corvana.loadingOverlay.activeSelf);
        Assert.True(Guid.TryParse(player.Uuid, out _));
        Assert.Equal(("Organic", "Organic"), (player.Network, player.Channel));

        var lines = kit.Lines();
        Assert.Contains("DEV", lines);
        int trackingFrame = kit.FrameOf("init scoutline sdk");
        // Init itself only puts up the overlay; the tracking step follows one frame later.
        Assert.Equal(initFrame + 1, trackingFrame);
        // The update check starts with the tracking step and runs on the main thread's queue, in the next frame.
        Assert.Equal(trackingFrame + 1, kit.FrameOf(UpdateCheckPassed));
        var announced = $"scoutline SDK: initialized successfully (uuid: {player.Uuid}, subId1: Organic, subId2: Organic)";
        int attributedFrame = kit.FrameOf(announced);
        // The SDK answers from a worker thread, so the exact frame is not fixed, only that it is a
        // later one.
        Assert.True(attributedFrame > trackingFrame);
        // Wallet and offerwall both start in the frame after the attribution. The frame number
        // cannot tell their order, so the line positions below do.
        Assert.Equal(attributedFrame + 1, kit.FrameOf("init wallet api"));
        Assert.Equal(attributedFrame + 1, kit.FrameOf("init orvel sdk"));
        Assert.True(lines.IndexOf("init wallet api") < lines.IndexOf("init orvel sdk"));
        Assert.Contains(lines, l => l.StartsWith("PROFILING - corvana took "));
        // The default of -1 tells a record that was never saved from one saved with the terms not
        // accepted, which reads 0.
        Assert.Equal(0, PlayerPrefs.GetInt("HasToSAccepted", -1)); // the attribution saved the record
    }

    [Fact]
    public void ASecondInitAsksTheTrackingSdkNoMoreAndOpensNothingAgain()
    {
        using var kit = new KitHost();
        KitScene.AddKit(KitScene.Sandbox());
        var player = PlayerBase.Create<DefaultPlayer>();
        var first = InitToEnd(kit, player);
        string uuid = player.Uuid;
        // Leaves only the second start-up's lines for the checks below.
        kit.ClearLines();
        var second = InitToEnd(kit, player);

        Assert.Equal((1, 1, 1), (first.successes, first.appOpened, first.initialized));
        // The second Init still reports success and raises the initialized event, but the
        // app-opened event stays at 0.
        Assert.Equal((1, 0, 1), (second.successes, second.appOpened, second.initialized));
        var lines = kit.Lines();
        Assert.Contains("scoutline sdk already initialized", lines);
        Assert.DoesNotContain("init scoutline sdk", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("scoutline SDK: initialized successfully"));
        Assert.Contains("init wallet api", lines);
        Assert.Contains("init orvel sdk", lines);
        // With no new attribution, the user id of the first start-up stays in place.
        Assert.Equal(uuid, player.Uuid);
    }

    [Fact]
    public void OnlyTrackingModeLeavesTheOfferwallAndWalletAlone()
    {
        using var kit = new KitHost();
        // The sandbox helper still fills in a wallet key here, so the mode alone keeps the wallet
        // from starting.
        KitScene.AddKit(KitScene.Sandbox(InitType.ONLY_TRACKING));
        kit.ClearLines();
        var outcome = InitToEnd(kit, PlayerBase.Create<DefaultPlayer>());
        Assert.Equal(1, outcome.successes);
        var lines = kit.Lines();
        Assert.True(lines.IndexOf("init scoutline sdk") < lines.IndexOf(UpdateCheckPassed));
        Assert.DoesNotContain("init wallet api", lines);
        Assert.DoesNotContain("init orvel sdk", lines);
    }

    [Fact]
    public void AFailedAttributionSkipsWalletAndOfferwallButStartUpStillSucceeds()
    {
        using var kit = new KitHost();
        KitScene.AddKit(KitScene.Sandbox());
        kit.ClearLines();
        // Set after the KitHost is made, because its constructor clears the injected failure.
        Scoutline.injectedFailure = "attribution server unreachable";
        var player = PlayerBase.Create<DefaultPlayer>();
        var outcome = InitToEnd(kit, player);

        // A failed attribution is logged as an error but still ends in the success callback and
        // opens the app.
        Assert.Equal((1, 0, 1), (outcome.successes, outcome.failures, outcome.appOpened));
        var lines = kit.Lines();
        Assert.Contains(kit.LevelledLines(), l => l == (Debug.Level.Error, "attribution server unreachable"));
        Assert.DoesNotContain("init wallet api", lines);
        Assert.DoesNotContain("init orvel sdk", lines);
        // The id comes with the attribution, so it stays empty until one succeeds.
        Assert.Equal("", player.Uuid);

        // The next start-up asks again, since the SDK never answered.
        Scoutline.injectedFailure = null;
        kit.ClearLines();
        InitToEnd(kit, player);
        Assert.Contains("init scoutline sdk", kit.Lines());
        Assert.NotEqual("", player.Uuid);
    }

    [Fact]
    public void AnEmptyWalletKeyMeansNoWalletService()
    {
        using var kit = new KitHost();
        KitScene.AddKit(KitScene.Sandbox(walletKey: ""));
        InitToEnd(kit, PlayerBase.Create<DefaultPlayer>());
        Assert.Contains("wallet api not initialized (no api key set)", kit.Lines());
        Assert.DoesNotContain("init wallet api", kit.Lines());
    }

    [Fact]
    public void AttributionCarriesTheCampaignOfTheFirstStartAndKeepsTheUserIdPerInstall()
    {
        // Two engine runs share this folder to act as two starts of one install; the random name
        // keeps other test runs out of it.
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-kit-" + Guid.NewGuid().ToString("N"));
        try
        {
            string uuid;
            using (var kit = new KitHost(dataDir: dataDir))
            {
                // Must follow the KitHost, whose constructor puts the default options back.
                AppOptions.current = new AppOptions { network = "Spring Campaign", channel = "Video" };
                KitScene.AddKit(KitScene.Sandbox());
                var player = PlayerBase.Create<DefaultPlayer>();
                InitToEnd(kit, player);
                Assert.Equal(("Spring Campaign", "Video"), (player.Network, player.Channel));
                uuid = player.Uuid;
            }
            // This run has default options, so the campaign it reports can only come from what the
            // first run saved.
            using (var kit = new KitHost(dataDir: dataDir))
            {
                KitScene.AddKit(KitScene.Sandbox());
                var player = PlayerBase.Create<DefaultPlayer>();
                InitToEnd(kit, player);
                Assert.Equal((uuid, "Spring Campaign", "Video"), (player.Uuid, player.Network, player.Channel));
            }
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    [Fact]
    public void ASecondKitDestroysItselfAtWakeUp()
    {
        using var kit = new KitHost();
        var first = KitScene.AddKit(KitScene.Sandbox(), name: "first");
        var second = KitScene.AddKit(KitScene.Sandbox(), name: "second");
        kit.Step();
        Assert.Same(first, Corvana.Get());
        Assert.True(second.gameObject.destroyed);
        // Just one DEV line: the second kit stops before it announces its environment.
        Assert.Single(kit.Lines(), "DEV");
    }

    [Fact]
    public void InitWithoutAKitFailsAndSaysWhy()
    {
        using var kit = new KitHost();
        var order = new List<string>();
        // Collects the error log and the callbacks in one list, which shows that the failure
        // callback runs before the error is logged.
        Log.OnError += Record;
        try { Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => order.Add("success"), () => order.Add("failure")); }
        finally { Log.OnError -= Record; }
        Assert.Equal(new[] { "failure", "error: Corvana cannot be initialized: its instance is missing from the scene" }, order);
        // An Init that found no kit must not leave its player behind.
        Assert.Null(Corvana.Player);

        void Record(string? message, Exception? _) => order.Add("error: " + message);
    }

    /// <summary>
    /// A debug build needs the sandbox record and any other build the production one; the other
    /// record is no substitute. In the first row a debug build has both the flag and a production
    /// record but no sandbox, so "sandbox" is reported missing.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "sandbox")]
    [InlineData(false, true, false, "production")]
    [InlineData(true, true, false, null)]
    [InlineData(false, false, true, null)]
    public void TheBuildTypePicksTheRecordAndAMissingOneStopsWakeUp(bool debugBuild, bool hasSandbox,
        bool hasProduction, string? missing)
    {
        using var kit = new KitHost();
        // Has to be set before AddKit, which wakes the kit and so picks the record.
        Application.isDebugBuild = debugBuild;
        var sandbox = hasSandbox ? KitScene.Sandbox() : null;
        var production = hasProduction ? KitScene.Sandbox(InitType.ONLY_TRACKING) : null;
        KitScene.AddKit(sandbox, production);

        // The kit registers itself even when its wake-up then stops on a missing record.
        Assert.NotNull(Corvana.Instance);
        if (missing == null)
        {
            Assert.Same(debugBuild ? sandbox : production, Corvana.Config);
            Assert.Contains(debugBuild ? "DEV" : "PROD", kit.Lines());
            return;
        }
        var error = $"Corvana cannot start: the {missing} configuration record is missing";
        // Compares the whole log, so neither DEV nor PROD may appear next to the one error.
        Assert.Equal(new[] { (Debug.Level.Error, error) }, kit.LevelledLines());
        Assert.Throws<InvalidOperationException>(() => Corvana.Config);
    }

    [Fact]
    public void InitAfterAWakeUpThatStoppedOnAMissingRecordFailsAndHidesTheOverlay()
    {
        using var kit = new KitHost();
        var corvana = KitScene.AddKit(sandbox: null, production: KitScene.Sandbox());
        // Without this the overlay could be hidden at the end simply because it was never shown.
        corvana.ShowLoadingOverlay(); // left up by an earlier start-up
        using var outcome = new Outcome();
        outcome.Start(PlayerBase.Create<DefaultPlayer>());
        kit.StepFrames(3);
        // The missing record is reported through the failure callback, not thrown at the caller of
        // Init.
        Assert.Equal((0, 1), (outcome.successes, outcome.failures));
        Assert.False(corvana.loadingOverlay!.activeSelf);
        Assert.Contains(kit.LevelledLines(), l => l == (Debug.Level.Error,
            "Corvana cannot be initialized: the sandbox configuration record is missing"));
    }

    [Fact]
    public void ConsentBeforeTheOfferwallSdkRunsFollowsThePlayerRecord()
    {
        using var kit = new KitHost();
        KitScene.AddKit(KitScene.Sandbox());
        var player = PlayerBase.Create<DefaultPlayer>();
        InitToEnd(kit, player);
        Assert.False(Corvana.ToSAccepted);
        // Changing the record is enough; consent is read from it without another Init.
        player.HasToSAccepted = true;
        Assert.True(Corvana.ToSAccepted);
        Assert.True(Corvana.HasAppUsagePermission);
    }

    [Fact]
    public void TheShippedEnvironmentFileHasBothRecords()
    {
        var file = EnvironmentConfigFile.LoadShipped();
        Assert.NotNull(file.Sandbox);
        Assert.NotNull(file.Production);
        Assert.Equal(InitType.COMPLETE, file.Sandbox!.InitializationMode);
        Assert.Equal("http://127.0.0.1:5180", file.Sandbox.WalletBaseUrl);
        Assert.Equal("http://127.0.0.1:5180", file.Sandbox.PayoutBaseUrl);
    }

    [Fact]
    public void EnvironmentFileProblemsLeaveTheRecordsAbsentWithAReason()
    {
        using var kit = new KitHost();
        var dir = kit.host.dataDir;
        // An empty reason marks content that must load without a console line. Comments, trailing
        // commas and the key MarketingSDKApiKey are accepted, while an unknown key, an unknown
        // mode or text that is not JSON drops the records.
        var cases = new (string content, string reason)[]
        {
            ("{ \"sandbox\": { \"WalletApiKey\": \"k\" } }", ""),
            ("{ \"sandbox\": { \"MarketingSDKApiKey\": \"old\" } }", ""),
            ("// shipped\n{ \"sandbox\": { \"InitializationMode\": \"ONLY_TRACKING\", }, }", ""),
            ("{ \"sandbox\": { \"WalletKey\": \"k\" } }", "could not be read"),
            ("{ \"sandbox\": { \"InitializationMode\": \"SOMETIMES\" } }", "could not be read"),
            ("not json", "could not be read"),
        };
        foreach (var (content, reason) in cases)
        {
            // Lines pile up over the loop; without clearing, one case could pass on the message of
            // another.
            kit.ClearLines();
            var path = Path.Combine(dir, "environments.json");
            File.WriteAllText(path, content);
            var file = EnvironmentConfigFile.Load(path);
            // None of the cases yields a production record, whether the file is readable or not.
            Assert.Null(file.Production);
            if (reason == "")
            {
                Assert.NotNull(file.Sandbox);
                Assert.Empty(kit.Lines());
                continue;
            }
            Assert.Null(file.Sandbox);
            // One line has to give both the reason and the path, so that the faulty file can be
            // found.
            Assert.Contains(kit.Lines(), l => l.Contains(reason) && l.Contains(path));
        }
        File.WriteAllText(Path.Combine(dir, "old.json"), "{ \"sandbox\": { \"MarketingSDKApiKey\": \"old\" } }");
        // The value under MarketingSDKApiKey ends up in ScoutlineApiKey.
        Assert.Equal("old", EnvironmentConfigFile.Load(Path.Combine(dir, "old.json")).Sandbox!.ScoutlineApiKey);
        // A file that does not exist gives an absent record, not an exception.
        Assert.Null(EnvironmentConfigFile.Load(Path.Combine(dir, "missing.json")).Sandbox);
    }
}
