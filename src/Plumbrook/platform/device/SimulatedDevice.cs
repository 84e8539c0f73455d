namespace Plumbrook.Platform;

/// <summary>
/// The phone around the app: installed partner apps, their store pages and games, the usage-access settings
/// page, the face check's camera and the store's review sheet. Opening any of them takes focus from the app;
/// leaving gives it back.
/// SDK threads may ask for a page; the request is carried out on the main thread.
/// </summary>
public sealed class SimulatedDevice : Behaviour, IOrvelDevice
{
    static SimulatedDevice? instance;
    MainThreadInbox inbox = null!;
    DeviceScreen? showing;

    /// <summary>How long the app's keys stay held back after a page returned to it by itself.</summary>
    internal const float KeysHeldBackSeconds = 0.5f;

    // While above zero the app has its focus back but not yet its keys (see KeysHeldBackSeconds).
    float keysBackAt;

    /// <summary>Puts the device in place: the SDK's screens, app launches and "market" addresses go through it.</summary>
    public static SimulatedDevice Install()
    {
        if (instance != null && !instance.destroyed && instance.gameObject.scene.isLoaded) return instance;
        var go = new GameObject("Simulated Device");
        instance = go.AddComponent<SimulatedDevice>();
        instance.inbox = go.AddComponent<MainThreadInbox>();
        DontDestroyOnLoad(go);
        Orvel.device = instance;
        AndroidRuntime.launchApp = instance.LaunchApp;
        Application.RegisterUrlScheme("market", instance.OpenStoreAddress);
        Application.RegisterUrlScheme("settings", instance.OpenSettingsAddress);
        SystemBrowser.failed -= LinkNotOpened;
        SystemBrowser.failed += LinkNotOpened;
        return instance;
    }

    /// <summary>The page that shows now, if any.</summary>
    internal DeviceScreen? current => showing;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Orvel.device == this) Orvel.device = null;
        AndroidRuntime.launchApp = null;
    }

    void OnMainThread(Action request) => inbox.Post(request);

    /// <summary>What a phone says when no app takes a link.</summary>
    public const string NoAppForLink = "No app can open this link";

    static void LinkNotOpened(string url) => Post(() => DeviceToast.Show(NoAppForLink));

    /// <summary>Runs a device action on the main thread, during the device's next update.</summary>
    internal static void Post(Action request) => instance?.OnMainThread(request);

    public bool HasUsageAccess() => DeviceSettings.usageAccess;

    public event Action<bool> UsageAccessChanged
    {
        add => DeviceSettings.usageAccessChanged += value;
        remove => DeviceSettings.usageAccessChanged -= value;
    }

    public void OpenUsageAccessSettings(bool bringBackAfterAccept, Action<bool> closed) =>
        OnMainThread(() => Show<UsageAccessScreen>(s => { s.bringBack = bringBackAfterAccept; s.closed = closed; }));

    public void OpenFaceCheck(Action<FaceCheckOutcome> closed) =>
        OnMainThread(() => Show<FaceCheckScreen>(s => s.closed = closed));

    /// <summary>Whether there is a phone, with its store, to show store pages on.</summary>
    internal static bool HasStore => instance != null && !instance.destroyed && instance.gameObject.scene.isLoaded;

    /// <summary>Shows the store's review sheet when there is a phone (<see cref="HasStore"/>).</summary>
    /// <param name="closed">Called when the sheet is left, with whether the player submitted stars.</param>
    internal static void OpenReviewSheet(string appName, Action<bool> closed)
    {
        if (!HasStore) return;
        instance!.OnMainThread(() => instance.Show<ReviewSheetScreen>(s => { s.appName = appName; s.closed = closed; }));
    }

    public void OpenPartnerApp(OrvelPartnerApp app) => OnMainThread(() =>
    {
        if (DeviceApps.IsInstalled(app.GetPackageName())) ShowGame(app.GetPackageName(), app.GetName(), app.GetIconURL());
        else Show<StorePageScreen>(s => s.Describe(app));
    });

    /// <summary>Starts an installed partner app; false when the package is not installed.</summary>
    bool LaunchApp(string packageName)
    {
        if (!DeviceApps.IsInstalled(packageName)) return false;
        OnMainThread(() => ShowGame(packageName, packageName));
        return true;
    }

    /// <summary>"market://details?id=…": the store page of that package.</summary>
    void OpenStoreAddress(string url)
    {
        var query = new Uri(url).Query.TrimStart('?').Split('&');
        var id = query.FirstOrDefault(p => p.StartsWith("id="))?[3..] ?? "";
        var packageName = Uri.UnescapeDataString(id);
        OnMainThread(() => Show<StorePageScreen>(s => s.Describe(packageName, packageName == Application.identifier
            ? Application.productName
            : packageName)));
    }

    /// <summary>"settings://usage-access": the system's usage-access page, where the player can turn access off again.</summary>
    void OpenSettingsAddress(string url)
    {
        if (new Uri(url).Host != "usage-access")
        {
            Debug.LogWarning($"the phone has no settings page at {url}");
            return;
        }
        OnMainThread(() => Show<UsageAccessScreen>(_ => { }));
    }

    /// <summary>
    /// Like a phone going through a tunnel: the partner games' reports stop leaving the phone, or leave it again.
    /// Our app's own requests stay on the phone's loopback and are not cut.
    /// </summary>
    static void ToggleConnection()
    {
        DeviceNetwork.offline = !DeviceNetwork.offline;
        var text = DeviceNetwork.offline ? "Partner games are offline" : "Partner games are online again";
        Debug.Log("phone: " + text.ToLowerInvariant());
        DeviceToast.Show(text);
    }

    internal void ShowGame(string packageName, string title, string iconUrl = "") =>
        Show<PartnerGameScreen>(s => s.Describe(packageName, title, iconUrl));

    /// <summary>Replaces whatever page shows with a new one; the app loses focus if it had it.</summary>
    void Show<T>(Action<T> configure) where T : DeviceScreen, new()
    {
        if (showing != null && !showing.destroying) showing.Close();
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.transform.SetParent(transform);
        var screen = go.AddComponent<T>();
        configure(screen);
        go.SetActive(true);
        screen.Build(DeviceUi.Paper);
        showing = screen;
        bool appHadFocus = !Input.blockedForApp || keysBackAt > 0;
        keysBackAt = 0;
        Input.blockedForApp = true;
        if (appHadFocus) Engine.SetFocus(false);
    }

    internal static void ScreenClosed(DeviceScreen screen, bool byItself)
    {
        if (instance == null || instance.showing != screen) return;
        instance.showing = null;
        // Give the app its focus back only once no page replaced this one in the meantime.
        instance.OnMainThread(() =>
        {
            if (instance.showing != null) return;
            Engine.SetFocus(true);
            if (byItself) instance.keysBackAt = Time.realtimeSinceStartup + KeysHeldBackSeconds;
            else Input.blockedForApp = false;
        });
    }

    /// <summary>The phone's key that takes the partner games' connection away and gives it back.</summary>
    internal const KeyCode ConnectionKey = KeyCode.F9;

    protected internal override void Update()
    {
        // Read past the app's block on keys: the phone's own key works whatever shows.
        if (Input.frame.down.Contains(ConnectionKey)) ToggleConnection();
        if (keysBackAt <= 0 || Time.realtimeSinceStartup < keysBackAt) return;
        keysBackAt = 0;
        Input.blockedForApp = false;
    }
}
