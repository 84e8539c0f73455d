using Plumbrook.Platform;
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Bench;

/// <summary>
/// The gallery in a real window, drawn by the real painter, against a floor: a loop that only hands raylib the
/// same rectangles and glyphs, recorded from the gallery's own frame. Both run in one window, one after the other
/// in turns, and the CPU time per frame counts every thread of the process (a software renderer's too).
/// Needs a display: under Xvfb, <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Plumbrook.Bench window</c>.
/// </summary>
public sealed class WindowBench : IBench
{
    const int Rounds = 3;
    const double GoalRatio = 1.5;

    public string Name => "window";

    public bool Run()
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("skipped: no display (run it under xvfb-run)");
            return true;
        }
        using var host = new HeadlessHost();
        host.SetScreenSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        WindowHost.Open();
        Rl.SetTargetFPS(0); // as fast as it draws: the frame's own cost, no waiting
        try
        {
            SceneManager.RegisterScene(GalleryScene.Name, GalleryScene.Build);
            SceneManager.LoadScene(GalleryScene.Name);
            host.StepFrames(10);
            var renderer = new UiFrameRenderer();
            DrawFrame(renderer.Render);
            var floor = FloorFrame.Record();

            Console.WriteLine($"GL renderer: {Antialiasing.renderer}; multisampling {(Antialiasing.enabled ? "on" : "off")}; " +
                              $"{floor.shapes} shapes and glyphs per frame, {floor.clips} clip changes");
            var ratios = new List<double>();
            for (int round = 1; round <= Rounds; round++)
            {
                var bare = SteadyState.Measure(() => DrawFrame(floor.Draw), frames: 600);
                var gallery = SteadyState.Measure(() =>
                {
                    host.Step();
                    DrawFrame(renderer.Render);
                }, frames: 600);
                ratios.Add(gallery.CpuMs / bare.CpuMs);
                Console.WriteLine($"round {round}: floor {bare.CpuMs:0.000} ms CPU ({bare.WallMs:0.000} ms wall), " +
                                  $"gallery {gallery.CpuMs:0.000} ms CPU ({gallery.WallMs:0.000} ms wall, {gallery.Bytes:0} bytes) per frame: " +
                                  $"{ratios[^1]:0.00}×");
            }
            double median = ratios.Order().ElementAt(Rounds / 2);
            bool met = median <= GoalRatio;
            Console.WriteLine($"gallery / floor CPU per frame, median of {Rounds}: {median:0.00}× " +
                              (met ? $"(target met: ≤ {GoalRatio}×)" : $"TARGET MISSED (≤ {GoalRatio}×)"));
            return met;
        }
        finally
        {
            GraphicsDevice.ContextClosing();
            Rl.CloseWindow();
        }
    }

    /// <summary>What the window host does for a frame's picture, with its background.</summary>
    static void DrawFrame(Action draw)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(236, 229, 216, 255));
        draw();
        Rl.EndDrawing();
    }
}
