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

    public static void Offerwall() => Open("Offerwall Sample", OfferwallScreenBuilder.Build);

    public static void Recommendation() => Open("Recommendation Sample", AppRecommendationBuilder.Build);

    public static void UsageWallet() => Open("Usage Wallet Sample", UsageWalletBuilder.Build);

    static void Open(string stageName, Func<Transform, DialogBase> build)
    {
        var stage = ScreenBrowser.Stage(stageName);
        var screen = build(stage);
        var kit = SampleKit(stage.gameObject);
        // The SDKs answer through the running scene, so the player starts once the scene is awake.
        stage.gameObject.AddComponent<AtStart>().run = () => WithSamplePlayer(kit, screen.Show);
    }

    sealed class AtStart : Behaviour
    {
        public Action? run;

        protected internal override void Start() => run?.Invoke();
    }

    /// <summary>
    /// Starts the kit for the sample player the way the app does, after the player's games were installed and
    /// played, and then calls <paramref name="ready"/>; without a vendor to reach, the screen opens all the same.
    /// </summary>
    static void WithSamplePlayer(Corvana kit, Action ready)
    {
        Scoutline.RequestAttribution(attribution =>
        {
            var key = kit.m_Config!.OrvelSDKApiKey;
            Orvel.Init(key, new OrvelOptions { userId = attribution.userId }, "", "",
                () => PlayTheGames().ContinueWith(_ => Dispatcher.RunOnMainThread(StartKit), TaskScheduler.Default),
                error => Dispatcher.RunOnMainThread(() =>
                {
                    Debug.LogWarning("sample: no offerwall vendor to reach (" + error.Message + ")");
                    ready();
                }));
        }, error =>
        {
            Debug.LogWarning("sample: " + error);
            ready();
        });

        void StartKit() => Corvana.Init(Corvana.Player ?? PlayerBase.Create<DefaultPlayer>(), ready, ready);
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
                await Orvel.ReportPlayTime(packageName, "sample-" + packageName, seconds);
            }
            catch (OrvelException e) { Debug.LogWarning($"sample: {packageName} not played ({e.Message})"); }
        }
    }
}
