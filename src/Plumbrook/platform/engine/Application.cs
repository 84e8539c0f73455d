namespace Plumbrook.Platform;

/// <summary>The running app: focus, quitting, its identity and version, and opening addresses.</summary>
public static class Application
{
    static readonly Dictionary<string, Action<string>> schemeHandlers = new(StringComparer.OrdinalIgnoreCase);
    static readonly Version assemblyVersion =
        typeof(Application).Assembly.GetName().Version ?? new Version(1, 0, 0, 0);

    public const string identifier = "io.velmora.plumbrook";

    public static string productName => "Plumbrook";

    /// <summary>The app's version as text, for example "1.2.0".</summary>
    public static string version => assemblyVersion.ToString(3);

    /// <summary>An ever-growing integer for the store: major × 10000 + minor × 100 + build.</summary>
    public static int versionCode => assemblyVersion.Major * 10000 + assemblyVersion.Minor * 100 + assemblyVersion.Build;

#if DEBUG
    public static bool isDebugBuild { get; internal set; } = true;
#else
    public static bool isDebugBuild { get; internal set; } = false;
#endif

    public static bool isFocused { get; internal set; }

    public static bool isQuitting { get; private set; }

    /// <summary>True while the engine runs a frame, when objects destroyed go at its end rather than at once.</summary>
    public static bool isPlaying => Engine.inFrame;

    /// <summary>Frames per second the host aims for; 0 or less means the display's refresh rate.</summary>
    public static int targetFrameRate { get; set; } = -1;

    static int waiters;

    /// <summary>
    /// While true, the app's frames only wait for work elsewhere (a loading overlay polling start-up): the host runs
    /// them one after another instead of at the display's rate, and still shows one per refresh.
    /// </summary>
    public static bool waitingForWork => waiters > 0;

    /// <summary>Starts a stretch of frames that only wait; each call is ended by one <see cref="EndWaitingForWork"/>.</summary>
    public static void BeginWaitingForWork() => waiters++;

    public static void EndWaitingForWork() => waiters = Math.Max(0, waiters - 1);

    /// <summary>The data directory of this install; deleting it is a fresh install.</summary>
    public static string persistentDataPath { get; internal set; } = DefaultDataPath();

    /// <summary>Opens http, https and mailto addresses in the system browser (set by the host).</summary>
    internal static Action<string> openInBrowser = SystemBrowser.Open;

    public static event Action? quitting;

    /// <summary>Tells enabled behaviours (OnApplicationQuit) and the quitting listeners, then saves the preferences and waits for them to be on disk.</summary>
    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        Lifecycle.DeliverQuit();
        try { quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); } // the window may quit outside a frame: nothing else would catch it
        PlayerPrefs.Save();
        PlayerPrefs.Flush();
    }

    /// <summary>
    /// Opens an address: web and mail addresses in the browser, other schemes (a store page, a partner app)
    /// through the handler registered for them. Anything else is refused with a log line.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogWarning($"not an address, not opened: {url}");
            return;
        }
        if (uri.Scheme is "http" or "https" or "mailto") openInBrowser(uri.AbsoluteUri);
        else if (schemeHandlers.TryGetValue(uri.Scheme, out var handler)) handler(url);
        else Debug.LogWarning($"no handler for \"{uri.Scheme}\" addresses, not opened: {url}");
    }

    /// <summary>Lets the simulated device answer addresses of a scheme, such as "market".</summary>
    public static void RegisterUrlScheme(string scheme, Action<string> handler) => schemeHandlers[scheme] = handler;

    static string DefaultDataPath()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "Plumbrook");
    }

    internal static void Reset(string dataPath)
    {
        isQuitting = false;
        isFocused = false;
        targetFrameRate = -1;
        waiters = 0;
        persistentDataPath = dataPath;
        quitting = null;
        schemeHandlers.Clear();
#if DEBUG
        isDebugBuild = true;
#else
        isDebugBuild = false;
#endif
    }
}
