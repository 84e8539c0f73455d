using System.Runtime;
using Plumbrook.Backend;
using Velmora.Corvana;

namespace Plumbrook;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.PrepareInBackground();
        // A thread of its own reads the command line and then gets the engine ready, while this one opens the window,
        // hidden: at once when nothing on the line can change whether a window opens or how, else once it is read.
        // The window shows only once nothing can refuse the run any more, so a refusal never shows one.
        var reading = Task.Factory.StartNew(() => Read(args), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var preparing = reading.ContinueWith(static read => read.Result.refusal == null ? Prepare(read.Result.options!) : null,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (WindowHost.DisplayAvailable && !AppOptions.MayShapeWindow(args)) WindowHost.Open(hidden: true);
        var (options, refusal) = reading.GetAwaiter().GetResult();
        if (refusal != null) return End(refusal);
        if (!options!.headless) WindowHost.Open(hidden: true);
        var (scene, settling, notPrepared) = preparing.GetAwaiter().GetResult()!;
        if (notPrepared != null) return End(notPrepared);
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
    /// <summary>Why the run ends before it starts, in the words to print; the help, with exit code 0, is one too.</summary>
    sealed record Refusal(string text, int exitCode);

    /// <summary>The command line's options, or why the run ends here.</summary>
    sealed record Reading(AppOptions? options, Refusal? refusal = null);

    /// <summary>The scene to load and the services starting, or why the run is refused.</summary>
    sealed record Prepared(string? scene, Task<LocalServices>? settling, Refusal? refusal = null);

    /// <summary>Parses the command line and refuses what cannot run together, before anything on disk changes but a scripted player's fresh folder.</summary>
    static Reading Read(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (FormatException e) { return Refused($"Plumbrook: {e.Message}\n{AppOptions.Usage}", 2); }
        if (options.help) return Refused(AppOptions.Usage, 0);
        if (options.headless && options.autoplay != null)
            return Refused("Plumbrook: --autoplay plays in the window; leave out --headless (under Xvfb if there is no display).", 2);
        if (options.headless && options.screenshot != null)
            return Refused("Plumbrook: --screenshot needs a window; leave out --headless (under Xvfb if there is no display).", 2);
        if (!options.headless && !WindowHost.DisplayAvailable)
            return Refused("Plumbrook needs a display to open its window: run it in a desktop session " +
                           "(or under Xvfb), or pass --headless.", 1);
        if (options.autoplay != null && options.dataDir == AppOptions.AutoplayDataDir(options.autoplay)
            && AutoplayDataDirectory.MakeFresh(options.dataDir) is { } notFresh)
            return Refused($"Plumbrook: {notFresh}", 2);
        return new Reading(options);
    }

    static Reading Refused(string text, int exitCode) => new(null, new Refusal(text, exitCode));

    /// <summary>Ends a run refused before it started, the window it may have opened unseen closed: the help on the standard output, the rest on the error output.</summary>
    static int End(Refusal refusal)
    {
        WindowHost.Close();
        if (refusal.exitCode == 0) Console.WriteLine(refusal.text);
        else Console.Error.WriteLine(refusal.text);
        return refusal.exitCode;
    }

    /// <summary>The run's options in force, then <see cref="Prepare(AppOptions, string)"/> in the data directory they name.</summary>
    static Prepared Prepare(AppOptions options)
    {
        AppOptions.current = options;
        return Prepare(options, options.dataDir ?? Application.persistentDataPath);
    }

    /// <summary>
    /// Checks the data directory, listens for stop signals, boots the engine, registers the scenes and, for a
    /// window, builds the splash scene that its first frame shows. Meanwhile another worker settles the services'
    /// address and tokens (and starts them, which may end later: early requests wait for them); the kit copies
    /// address and tokens when it wakes.
    /// </summary>
    static Prepared Prepare(AppOptions options, string dataDir)
    {
        if (DataDirectory.Problem(dataDir) is { } problem) return new Prepared(null, null, new Refusal($"Plumbrook: {problem}", 1));
        // Methods compiled during the last start are compiled ahead on other cores in this one.
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(JitProfileFile);
        Runtime.Boot(dataDir);
        StopSignals.Listen();
        PlayerPrefs.Preload();
        string scene;
        try { scene = AppScenes.Register(options); }
        catch (FormatException e) { return new Prepared(null, null, new Refusal($"Plumbrook: {e.Message}", 2)); }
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
