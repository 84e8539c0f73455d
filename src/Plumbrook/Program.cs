using System.Diagnostics;
using Plumbrook.Backend;
using Velmora.Corvana;

namespace Plumbrook;

public static class Program
{
    public static int Main(string[] args)
    {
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
        if (!options.headless && !WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("Plumbrook needs a display to open its window: run it in a desktop session " +
                                    "(or under Xvfb), or pass --headless.");
            return 1;
        }
        AppOptions.current = options;
        var dataDir = options.dataDir ?? Application.persistentDataPath;
        if (DataDirectory.Problem(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"Plumbrook: {problem}");
            return 1;
        }
        Runtime.Boot(dataDir);
        using var localServices = LocalServices.Start(
            Application.isDebugBuild ? EnvironmentConfigFile.LoadShipped().Sandbox : null, Application.persistentDataPath);
        string scene;
        try { scene = AppScenes.Register(options); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Plumbrook: {e.Message}");
            return 2;
        }
        SceneManager.LoadScene(scene);
        SimulatedDevice.Install();
        if (options.openUrl != null) Application.OpenURL(options.openUrl);
        WindowHost.renderer = new UiFrameRenderer();
        if (options.headless) RunHeadless(options.frames);
        else WindowHost.Run(options.frames, options.screenshot);
        Application.Quit(); // a run that ended by its frame count quits like any other: listeners hear it, preferences are saved
        return 0;
    }

    /// <summary>Frames on the real clock at the target rate, without a window.</summary>
    static void RunHeadless(int? frames)
    {
        var clock = Stopwatch.StartNew();
        Time.realClock = () => clock.Elapsed.TotalSeconds;
        Engine.SetFocus(true);
        double last = 0;
        for (int frame = 1; !Application.isQuitting && (frames == null || frame <= frames); frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            Input.frame.BeginFrame();
            Engine.Step((float)(now - last));
            last = now;
            int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            var wait = TimeSpan.FromSeconds(frame / (double)rate) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }
}
