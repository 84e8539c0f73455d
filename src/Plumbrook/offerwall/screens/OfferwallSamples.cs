using Plumbrook.Backend;
using Velmora.Corvana;

/// <summary>
/// The offerwall's screens alone, on the local vendor and wallet: a sample player who has installed two partner
/// games and played them for a while, so the lists, the pictures, the videos and the credited play time are real.
/// </summary>
internal static class OfferwallSamples
{
    /// <summary>The games the sample player has installed, and the seconds played in each.</summary>
    static readonly (string packageName, long seconds)[] Played =
    {
        ("com.tinmoth.lanternhop", 760),
        ("com.dunwick.snowpaw", 95),
    };

    public static void Offerwall() => _ = Open("Offerwall Sample", OfferwallScreenBuilder.Build);

    /// <summary>The offerwall with the first offer's video playing in its banner, as after a tap on its ▶.</summary>
    public static void OfferwallWithVideo()
    {
        Open("Offerwall Sample", OfferwallScreenBuilder.Build).gameObject.AddComponent<FirstVideoPlays>();
    }

    /// <summary>An offer's store page, over the offerwall it was opened from: what a tap on that offer shows.</summary>
    public static void StorePage()
    {
        var stage = ScreenBrowser.Stage("Store Page Sample");
        var screen = OfferwallScreenBuilder.Build(stage);
        var kit = SampleKit(stage.gameObject);
        stage.gameObject.AddComponent<AtStart>().run = () => WithSamplePlayer(kit, () =>
        {
            screen.Show();
            Application.OpenURL("market://details?id=" + StorePageGame);
        });
    }

    const string StorePageGame = "com.quillfern.brickbloom";

    /// <summary>Starts the video of the first offer that has one, once the list shows it.</summary>
    sealed class FirstVideoPlays : Behaviour
    {
        protected internal override void Update()
        {
            foreach (var entry in FindObjectsOfType<PartnerAppWidget>(includeInactive: false))
            {
                if (entry.app is not { installed: false } offer || offer.videoUrl is "" or "null" || entry.videoPlayer == null) continue;
                entry.videoPlayer.loop = true;
                entry.videoPlayer.Play();
                enabled = false;
                return;
            }
        }
    }

    public static void Recommendation() => _ = Open("Recommendation Sample", AppRecommendationBuilder.Build);

    public static void UsageWallet() => _ = Open("Usage Wallet Sample", UsageWalletBuilder.Build);

    static RectTransform Open(string stageName, Func<Transform, DialogBase> build) => Open(stageName, build, screen => screen.Show());

    /// <summary>
    /// A screen built on a stage over the sample kit, handed to <paramref name="show"/> once the sample player has
    /// played the games.
    /// </summary>
    internal static RectTransform Open(string stageName, Func<Transform, DialogBase> build, Action<DialogBase> show)
    {
        var stage = ScreenBrowser.Stage(stageName);
        var screen = build(stage);
        var kit = SampleKit(stage.gameObject);
        // The SDKs answer through the running scene, so the player starts once the scene is awake.
        stage.gameObject.AddComponent<AtStart>().run = () => WithSamplePlayer(kit, () => show(screen));
        return stage;
    }

    sealed class AtStart : Behaviour
    {
        public Action? run;

        protected internal override void Start() => run?.Invoke();
    }

    /// <summary>
    /// Starts the kit for the sample player the way the app does, after the player accepted the terms, switched
    /// usage access on and played the games, and then calls <paramref name="ready"/>; without a vendor to reach,
    /// the screen opens all the same.
    /// </summary>
    static void WithSamplePlayer(Corvana kit, Action ready)
    {
        Scoutline.RequestAttribution(attribution =>
        {
            DeviceSettings.usageAccess = true;
            Onboard(kit.m_Config!.OrvelSDKApiKey, attribution.userId).ContinueWith(onboarding =>
                Dispatcher.RunOnMainThread(() =>
                {
                    if (onboarding.IsFaulted)
                    {
                        Debug.LogWarning("sample: no offerwall vendor to reach (" + onboarding.Exception!.GetBaseException().Message + ")");
                        ready();
                        return;
                    }
                    Corvana.Init(Corvana.Player ?? DollarPlayer(), ready, ready);
                }), TaskScheduler.Default);
        }, error =>
        {
            Debug.LogWarning("sample: " + error);
            ready();
        });
    }

    // The app learns the symbol from the wallet's balance; the samples show dollars as the payout samples do.
    static PlayerBase DollarPlayer()
    {
        var player = PlayerBase.Create<DefaultPlayer>();
        player.CurrencySymbol = "$";
        return player;
    }

    static async Task Onboard(string apiKey, string userId)
    {
        await Sdk((done, failed) => Orvel.Init(apiKey, new OrvelOptions { userId = userId }, "", "", done, failed));
        await Sdk(Orvel.SetTosAccepted);
        await PlayTheGames();
    }

    /// <summary>An SDK call with a success and a failure callback, as a task.</summary>
    static Task Sdk(Action<Action, Action<Exception>> call)
    {
        var answer = new TaskCompletionSource();
        call(() => answer.TrySetResult(), e => answer.TrySetException(e));
        return answer.Task;
    }

    static Corvana SampleKit(GameObject stage)
    {
        CorvanaResources.Register();
        if (Corvana.Instance != null && !Corvana.Instance.destroyed) return Corvana.Instance;
        var environments = EnvironmentConfigFile.LoadShipped();
        var root = new GameObject("Sample Kit");
        var kit = root.AddComponent<Corvana>();
        kit.SandboxConfig = environments.Sandbox;
        kit.ProductionConfig = environments.Production;
        kit.UiMainCanvas = stage;
        new GameObject("WalletManager").transform.SetParent(root.transform);
        root.transform.Find("WalletManager")!.gameObject.AddComponent<WalletManager>();
        return kit;
    }

    static async Task PlayTheGames()
    {
        foreach (var (packageName, seconds) in Played)
        {
            try
            {
                await Orvel.InstallPartnerApp(packageName);
                // The session's first report begins it; the second claims its seconds.
                await Orvel.ReportPlayTime(packageName, "sample-" + packageName, 0);
                await Orvel.ReportPlayTime(packageName, "sample-" + packageName, seconds);
            }
            catch (OrvelException e) { Debug.LogWarning($"sample: {packageName} not played ({e.Message})"); }
        }
    }
}
