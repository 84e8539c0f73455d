using System.Runtime;
using Plumbrook.Backend;
using Velmora.Corvana;

namespace Plumbrook;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.PrepareInBackground();
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Plumbrook: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.headless && options.autoplay != null)
        {
            Console.Error.WriteLine("Plumbrook: --autoplay plays in the window; leave out --headless (under Xvfb if there is no display).");
            return 2;
        }
        if (options.headless && options.screenshot != null)
        {
            Console.Error.WriteLine("Plumbrook: --screenshot needs a window; leave out --headless (under Xvfb if there is no display).");
            return 2;
        }
        if (!options.headless && !WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("Plumbrook needs a display to open its window: run it in a desktop session " +
                                    "(or under Xvfb), or pass --headless.");
            return 1;
        }
        if (options.autoplay != null && options.dataDir == AppOptions.AutoplayDataDir(options.autoplay)
            && AutoplayDataDirectory.MakeFresh(options.dataDir) is { } notFresh)
        {
            Console.Error.WriteLine($"Plumbrook: {notFresh}");
            return 2;
        }
        AppOptions.current = options;
        var dataDir = options.dataDir ?? Application.persistentDataPath;
        // A worker gets the engine ready while this thread opens the window, on a thread of its own since the
        // thread pool may still be starting. The window opens hidden and shows only once nothing can refuse the
        // command line any more, so a refusal never shows one.
        var preparing = Task.Factory.StartNew(() => Prepare(options, dataDir), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!options.headless) WindowHost.Open(hidden: true);
        var (scene, settling, refusal) = preparing.GetAwaiter().GetResult();
        if (refusal != null)
        {
            WindowHost.Close();
            Console.Error.WriteLine($"Plumbrook: {refusal.message}");
            return refusal.exitCode;
        }
        if (!options.headless)
        {
            WindowHost.Show();
            WindowHost.renderer = new UiFrameRenderer();
            WindowHost.RunFirstFrame();
        }
        // The main scene is made while the services' address and tokens settle; it wakes, and the kit reads them, after.
        var built = scene == AppScenes.Main ? SceneManager.BuildUnloaded(scene) : null;
        // The embedded services end with the process: every write they answered is on disk already, and stopping
        // them first (the server's drain, the database's last checkpoint) held the exit up by 20 to 55 ms.
        settling!.GetAwaiter().GetResult();
        if (built != null) LoadBuiltApp(built);
        else LoadApp(scene!);
        SimulatedDevice.Install();
        if (options.openUrl != null) Application.OpenURL(options.openUrl);
        if (options.autoplay != null)
        {
            AutoplayHands.keysOnly = options.keysOnly;
            Autoplay.Run(options.autoplay, AutoplayScript.WholeLoop());
        }
        Events.Initialization.onSuccess += () => StartupMarks.Mark(StartupMarks.KitInitialised);
        Events.Onboarding.onDialogShown += _ => StartupMarks.Mark(StartupMarks.FirstDialog);
        Events.Onboarding.onEnd += () => StartupMarks.Mark(StartupMarks.Room);
        Events.Onboarding.onDialogShown += _ => SaveJitProfileSoon();
        Events.Onboarding.onEnd += SaveJitProfileSoon;
        if (options.headless) RunHeadless(options.frames);
        else WindowHost.Run(options.frames, options.screenshot);
        // Frames, a signal or the app itself ended the run: all quit the same way, listeners hear it, preferences are saved.
        Application.Quit();
        int exitCode = StopSignals.exitCode != 0 || options.autoplay == null ? StopSignals.exitCode : Autoplay.exitCode;
        // The app's own run ends at once. Other scenes keep the runtime's exit, whose handlers remove the samples'
        // scratch services.
        if (scene == AppScenes.Main)
        {
            EndJitProfile();
            ProcessEnd.Now(exitCode);
        }
        return exitCode;
    }

    // Classes, not structs: a task of a struct would compile its own copy of the task's code on the way to the window.
    sealed record Refusal(string message, int exitCode);

    /// <summary>The scene to load and the services starting, or why the run is refused.</summary>
    sealed record Prepared(string? scene, Task<LocalServices>? settling, Refusal? refusal = null);

    /// <summary>
    /// Checks the data directory, listens for stop signals, boots the engine, registers the scenes and, for a
    /// window, builds the splash scene that its first frame shows. Meanwhile another worker settles the services'
    /// address and tokens (and starts them, which may end later: early requests wait for them); the kit copies
    /// address and tokens when it wakes.
    /// </summary>
    static Prepared Prepare(AppOptions options, string dataDir)
    {
        if (DataDirectory.Problem(dataDir) is { } problem) return new Prepared(null, null, new Refusal(problem, 1));
        // Methods compiled during the last start are compiled ahead on other cores in this one.
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(JitProfileFile);
        Runtime.Boot(dataDir);
        StopSignals.Listen();
        PlayerPrefs.Preload();
        string scene;
        try { scene = AppScenes.Register(options); }
        catch (FormatException e) { return new Prepared(null, null, new Refusal(e.Message, 2)); }
        if (scene == AppScenes.Main) MainScene.PrepareInBackground();
        var settling = Task.Run(() =>
            LocalServices.Start(Application.isDebugBuild ? EnvironmentConfigFile.LoadShipped().Sandbox : null, dataDir));
        if (!options.headless) Splash.Create();
        return new Prepared(scene, settling);
    }

    /// <summary>The record of the methods compiled while starting, in the data directory.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    /// <summary>How long after start-up's end its methods are still recorded: the room's first frames compile some too.</summary>
    static readonly TimeSpan JitProfileTail = TimeSpan.FromSeconds(0.5);

    static int jitProfileSaving;
    static readonly Lock jitProfileEnding = new();
    static bool jitProfileEnded;

    /// <summary>
    /// Ends the record of compiled methods soon after the player sees the room or a dialog, writing it on a worker;
    /// otherwise it is written at exit, where its tens of milliseconds would delay the exit.
    /// </summary>
    static void SaveJitProfileSoon()
    {
        if (Interlocked.Exchange(ref jitProfileSaving, 1) == 1) return;
        Task.Delay(JitProfileTail).ContinueWith(static _ => EndJitProfile(), TaskScheduler.Default);
    }

    /// <summary>Writes the record of compiled methods unless it is written already; a write under way is waited for.</summary>
    static void EndJitProfile()
    {
        lock (jitProfileEnding)
        {
            if (jitProfileEnded) return;
            ProfileOptimization.StartProfile(null);
            jitProfileEnded = true;
        }
    }

    /// <summary>Loads the first scene; the dispatcher exists from here on, whichever scene that is.</summary>
    internal static void LoadApp(string scene)
    {
        SceneManager.LoadScene(scene);
        Dispatcher.Initialize();
    }

    /// <summary>Loads and wakes the first scene, built already; the dispatcher exists from here on.</summary>
    static void LoadBuiltApp(Scene scene)
    {
        SceneManager.LoadBuilt(scene);
        Dispatcher.Initialize();
    }

    /// <summary>Frames on the real clock at the target rate, without a window.</summary>
    static void RunHeadless(int? frames)
    {
        Engine.SetFocus(true);
        new FrameLoop(new WindowlessFrames(), new RealFrameClock()).Run(frames);
    }
}
