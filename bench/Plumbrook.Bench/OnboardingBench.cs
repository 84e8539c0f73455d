using System.Diagnostics;
using Plumbrook.Backend;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// A new player's start: the main scene on a fresh data directory with its services embedded on loopback, frames
/// paced at 60 per second on the real clock, from the first frame to the terms dialog on screen. Then the bytes
/// each frame allocates while a dialog shows and nothing changes, for every onboarding and service dialog.
/// </summary>
public sealed class OnboardingBench : IBench
{
    const double TargetSeconds = 1;
    const int Frames = 600;

    static readonly string[] Dialogs =
        ["terms", "usage", "welcome", "welcome-diamonds", "character", "forceupdate", "error", "fatal", "rating"];

    public string Name => "onboarding";

    public bool Run()
    {
        var seconds = FirstFrameToTerms(out long termsBytes);
        Console.WriteLine($"first frame to the terms dialog on a fresh install: {seconds * 1000:F0} ms (target ≤ {TargetSeconds * 1000:F0} ms)");
        Console.WriteLine($"main scene with the terms dialog up: {termsBytes} bytes per frame");
        bool met = seconds <= TargetSeconds;
        foreach (var dialog in Dialogs)
        {
            long bytes = DialogFrameBytes(dialog);
            Console.WriteLine($"{dialog,-17} {bytes} bytes per frame");
            met &= bytes == 0;
        }
        Console.WriteLine(met ? "targets met" : "TARGETS MISSED");
        return met && termsBytes == 0;
    }

    static double FirstFrameToTerms(out long bytesPerFrame)
    {
        var dataDir = Directory.CreateTempSubdirectory("plumbrook-onboarding-bench-").FullName;
        try
        {
            Plumbrook.Platform.Debug.writeToConsole = false;
            using var host = new HeadlessHost(dataDir, focused: false);
            host.SetScreenSize(540, 960);
            using var services = LocalServices.Start(EnvironmentConfigFile.LoadShipped().Sandbox, dataDir);
            SceneManager.RegisterScene("Main", MainScene.Build);
            SceneManager.LoadScene("Main");
            Dispatcher.Initialize();
            SimulatedDevice.Install();
            host.SetFocus(true);

            var clock = Stopwatch.StartNew();
            double last = 0;
            GameObject? terms = null;
            while (terms == null || !terms.activeInHierarchy)
            {
                if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("no terms dialog within 10 s");
                Frame(host, clock, ref last);
                terms ??= GameObject.Find("Terms Of Service Dialog");
            }
            double shownAt = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < 60; i++) Frame(host, clock, ref last);
            bytesPerFrame = Measure(() => host.Step(1f / 60));
            return shownAt;
        }
        finally
        {
            Plumbrook.Platform.Debug.writeToConsole = true;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One frame on the real clock, then a wait for the next 60th of a second.</summary>
    static void Frame(HeadlessHost host, Stopwatch clock, ref double last)
    {
        double now = clock.Elapsed.TotalSeconds;
        host.Step((float)(now - last));
        last = now;
        var wait = TimeSpan.FromSeconds(1 / 60.0) - (clock.Elapsed - TimeSpan.FromSeconds(now));
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    static long DialogFrameBytes(string dialog)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(dialog));
        host.StepFrames(120);
        return Measure(() => host.Step());
    }

    static long Measure(Action frame)
    {
        for (int i = 0; i < 60; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames;
    }
}
