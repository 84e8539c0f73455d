using System.Diagnostics;
using Plumbrook.Backend;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Bench;

/// <summary>
/// The whole main scene once a returning player is in the room: every piece of furniture, the character walking,
/// the top bar, no dialog open, the services embedded on loopback. Per frame on the main thread: the engine's step,
/// the UI's layout and its draw traversal into a painter that draws nothing, and the 3D room's draw lists (built,
/// not sent to a GPU); the bytes a frame allocates; and the process's resident memory once started.
/// </summary>
public sealed class MainSceneBench : IBench
{
    const double TargetMs = 1;

    public string Name => "main-scene";

    public bool Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("plumbrook-main-scene-bench-").FullName;
        Plumbrook.Platform.Debug.writeToConsole = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
        try
        {
            using var host = new HeadlessHost(dataDir, focused: false);
            host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            // The sandbox record, which the embedded services answer; a release build would pick the production one.
            Application.isDebugBuild = true;
            using var services = LocalServices.Start(EnvironmentConfigFile.LoadShipped().Sandbox, dataDir);
            var started = Stopwatch.StartNew();
            SceneManager.RegisterScene(AppScenes.Main, MainScene.Build);
            SceneManager.LoadScene(AppScenes.Main);
            SimulatedDevice.Install();
            Onboard(host);
            UnlockEverything(host);
            double toRoomMs = started.Elapsed.TotalMilliseconds;
            host.StepFrames(120);
            var process = Process.GetCurrentProcess();
            process.Refresh();
            long resident = process.WorkingSet64, heap = GC.GetTotalMemory(forceFullCollection: true);

            var agent = EngineObject.FindObjectsOfType<NavMeshAgent>(includeInactive: false).Single();
            var painter = new UiBench.NullPainter();
            int walking = 0, frames = 0, opened = 0, draws3d = 0;
            void Frame()
            {
                host.Step();
                UiUpdate.Run();
                draws3d = SceneRenderer.CollectEnabledCameras();
                CanvasTraversal.Draw(painter);
                frames++;
                if (agent.velocity.Length() > 0.1f) walking++;
                if (DialogBase.activeDialogs != 0) opened++;
            }
            var figures = SteadyState.Measure(Frame, frames: 3000, seconds: 3);
            // Frame by frame as well: a rare allocating frame counts, however small the average.
            var (bisect, allocatingFrames) = Bisect(host, painter);

            int pieces = GameManager.active!.unlockables.Count(u => u.furniture!.activeSelf);
            Console.WriteLine($"room after onboarding by taps at {toRoomMs:F0} ms; {pieces} of {GameManager.active.unlockables.Count} pieces shown; " +
                              $"walking in {walking} of {frames} frames; frames with a dialog open: {opened}; 3D draws per frame: {draws3d}");
            Console.WriteLine($"main-thread frame (step, layout, draw traversal, 3D draw lists) over {figures.Frames} frames: " +
                              $"wall {figures.WallMs:F4} ms, process CPU {figures.CpuMs:F4} ms (all threads, services included) per frame");
            Console.WriteLine($"allocated on the main thread: {figures.Bytes:F1} bytes per frame{bisect}");
            Console.WriteLine($"resident memory after start-up: {resident / (1024.0 * 1024):F0} MiB (managed heap {heap / (1024.0 * 1024):F0} MiB)");
            bool met = figures.WallMs <= TargetMs && figures.Bytes == 0 && allocatingFrames == 0 && opened == 0 && walking > 0;
            Console.WriteLine(met ? $"targets met: ≤ {TargetMs} ms per frame, 0 bytes per frame" : "TARGETS MISSED");
            return met;
        }
        finally
        {
            Plumbrook.Platform.Debug.writeToConsole = true;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Terms, usage access on the phone's page, the welcome bonus and a character, by taps on what shows.</summary>
    static void Onboard(HeadlessHost host)
    {
        host.SetFocus(true);
        TapWhenShown(host, "Terms Of Service Dialog/Card/Accept Button");
        TapWhenShown(host, "Usage Permission Dialog/Card/Go to settings Button");
        TapWhenShown(host, "Row/ Button");
        host.PressKey(KeyCode.Escape);
        TapWhenShown(host, "PB Welcome Dialog/Card/Collect Button");
        TapWhenShown(host, "Female Option");
        TapWhenShown(host, "Character Selection/Card/Let's go Button");
        StepUntil(host, () => GameManager.Total > 0, "the welcome bonus in the total");
    }

    /// <summary>Every piece bought, as a player who has earned them all; nothing left to unlock, no level-up open.</summary>
    static void UnlockEverything(HeadlessHost host)
    {
        var game = GameManager.active!;
        host.StepFrames(10);
        if (game.levelUp!.gameObject.activeSelf) game.levelUp.Close();
        foreach (var piece in game.unlockables)
        {
            PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + piece.id, 1);
            piece.furniture!.SetActive(true);
        }
        StepUntil(host, () => OnScreen.Visible("Game Screen/Bottom Bar") && DialogBase.activeDialogs == 0, "the room with no dialog");
    }

    static void TapWhenShown(HeadlessHost host, string control)
    {
        StepUntil(host, () => OnScreen.Visible(control), control);
        host.StepSeconds(Theme.DialogAppearSeconds);
        host.Tap(OnScreen.Centre(control));
        host.StepFrames(2);
    }

    static void StepUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed.TotalSeconds > 20) throw new TimeoutException("waited 20 s for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Which part of the frame allocates, and how often: frames stepped on the game clock at 60 per second, so a
    /// schedule (the balance poll, a new path, the next message) comes as often as in play.
    /// </summary>
    static (string text, int allocatingFrames) Bisect(HeadlessHost host, UiBench.NullPainter painter)
    {
        const int Frames = 36_000;
        long step = 0, layout = 0, world = 0, traversal = 0, largest = 0;
        int allocating = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long a = GC.GetAllocatedBytesForCurrentThread();
            UiUpdate.Run();
            long b = GC.GetAllocatedBytesForCurrentThread();
            SceneRenderer.CollectEnabledCameras();
            long c = GC.GetAllocatedBytesForCurrentThread();
            CanvasTraversal.Draw(painter);
            long d = GC.GetAllocatedBytesForCurrentThread();
            step += a - before; layout += b - a; world += c - b; traversal += d - c;
            if (d - before > 0) allocating++;
            largest = Math.Max(largest, d - before);
        }
        return ($"\n  over {Frames} frames ({Frames / 60 / 60} minutes of play): {allocating} frames allocated, the largest {largest} bytes; " +
                $"bytes by part: step {step}, layout {layout}, 3D lists {world}, traversal {traversal}", allocating);
    }
}
