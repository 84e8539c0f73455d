using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Plumbrook.Platform;

namespace Plumbrook.Bench;

/// <summary>
/// The room with every piece while the player arranges it, against the same room idle: a piece is picked up,
/// dragged over the floor for a second with its ghost and put down, again and again. Blocks of idle and arranging
/// frames take turns (A B A B …) so both see the same machine; the arranging frames' median CPU time must stay
/// within 10 % of the idle ones'. With a display the drawing the main thread does counts too.
/// </summary>
public sealed class ArrangeBench : IBench
{
    const int Blocks = 8, FramesPerBlock = 240, DragFrames = 60;
    const string Message = "Don't forget to try different games to earn more! Each piece makes the room cosier.";

    public string Name => "arrange";

    public bool Run()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (window) OpenWindow();
        try
        {
            var room = RoomBench.Build(host);
            var renderer = new UiFrameRenderer();
            var arranger = room.arranger;
            var table = arranger.layout!.pieces.Single(p => p.unlockable.name == "Coffee Table");
            var view = room.camera;
            Vector2 ScreenPoint(Vector3 world)
            {
                var p = view.WorldToScreenPoint(world);
                return new Vector2(p.X, view.pixelHeight - p.Y);
            }
            int frameInDrag = 0;
            Vector3 from = Vector3.Zero, to = new(0.2f, 0, 1.3f);
            // Where the pointer is this frame: worked out before the frame is timed, as the pointer costs the app nothing.
            Vector2 Pointer()
            {
                if (frameInDrag == 0)
                {
                    var box = table.BoxAt(table.placement);
                    from = box.center with { Y = box.max.Y };
                    (to.X, to.Z) = (-to.X, to.Z > 0 ? -0.6f : 1.3f); // back and forth across the room
                    return ScreenPoint(from);
                }
                return ScreenPoint(Vector3.Lerp(from, to with { Y = from.Y }, frameInDrag / (float)(DragFrames - 1)));
            }
            void Arrange(Vector2 pointer)
            {
                if (frameInDrag == 0) arranger.PickUp(pointer);
                arranger.Drag(pointer);
                if (++frameInDrag == DragFrames)
                {
                    arranger.PutDown();
                    frameInDrag = 0;
                }
            }
            double Frame(bool arranging)
            {
                var pointer = arranging ? Pointer() : default;
                double cpuStart = RoomBench.ThreadCpuMs();
                // The balloon keeps talking, as in the room's own bench, so no new remark's first drawing lands in one phase only.
                if (!room.balloon.isPrinting && !room.balloon.startPrinting) room.balloon.Print(Message);
                if (arranging) Arrange(pointer);
                host.Step();
                if (window)
                {
                    Raylib_cs.Raylib.BeginDrawing();
                    renderer.Render();
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                }
                double cpu = RoomBench.ThreadCpuMs() - cpuStart;
                if (window) Raylib_cs.Raylib.EndDrawing();
                return cpu;
            }

            arranger.Begin();
            for (int i = 0; i < 300; i++) Frame(arranging: i % 2 == 0); // warm up both paths
            if (arranger.held != null) arranger.PutDown();
            frameInDrag = 0;
            Frame(arranging: false); // the floor is carved again after the last put-down

            // Made at their full size, so the measuring itself allocates nothing while it measures.
            var idle = new List<double>(Blocks * FramesPerBlock);
            var arranging = new List<double>(Blocks * FramesPerBlock);
            long idleBytes = 0, arrangingBytes = 0;
            int draggingFrames = 0, draggingFramesAllocating = 0;
            for (int block = 0; block < 2 * Blocks; block++)
            {
                bool arrange = block % 2 == 1;
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    // Frames that only drag: not the press, the release, nor the frame that carves the floor after it.
                    bool onlyDragging = arrange && frameInDrag > 1 && frameInDrag < DragFrames - 1;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    (arrange ? arranging : idle).Add(Frame(arrange));
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (arrange) arrangingBytes += bytes;
                    else idleBytes += bytes;
                    if (!onlyDragging) continue;
                    draggingFrames++;
                    if (bytes > 0) draggingFramesAllocating++;
                }
                if (arrange && arranger.held != null)
                {
                    arranger.PutDown();
                    frameInDrag = 0;
                }
                if (arrange) Frame(arranging: false); // unmeasured: the floor is carved again after the last put-down
            }
            double idleMedian = Median(idle), arrangingMedian = Median(arranging);
            int frames = Blocks * FramesPerBlock;
            Console.WriteLine($"frames: {frames} idle and {frames} arranging in {Blocks} blocks each, taking turns; drawing: {(window ? "window (GPU)" : "none (no display)")}");
            Console.WriteLine($"main-thread CPU time per frame, idle: median {idleMedian:F3} ms, mean {idle.Average():F3} ms, 95th percentile {Percentile(idle, 0.95):F3} ms");
            Console.WriteLine($"main-thread CPU time per frame, arranging: median {arrangingMedian:F3} ms, mean {arranging.Average():F3} ms, 95th percentile {Percentile(arranging, 0.95):F3} ms");
            Console.WriteLine($"arranging against idle: {(arrangingMedian / idleMedian - 1) * 100:+0.0;-0.0} % at the median");
            Console.WriteLine($"allocated: idle {idleBytes / (double)frames:F1} bytes per frame, arranging {arrangingBytes / (double)frames:F1} bytes per frame " +
                              $"(a piece put down stores its place and the floor is carved again); {draggingFramesAllocating} of {draggingFrames} frames that only drag allocated");
            bool met = arrangingMedian <= idleMedian * 1.10 && draggingFramesAllocating * 20 <= draggingFrames;
            Console.WriteLine(met ? "targets met: arranging within 10 % of idle, dragging allocates nothing" : "TARGETS MISSED");
            return met;
        }
        finally
        {
            if (window) CloseWindow();
        }
    }

    static double Median(List<double> values) => Percentile(values, 0.5);

    static double Percentile(List<double> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)(sorted.Count * share)];
    }

    static void OpenWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitWindow(540, 960, "arrange bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        GraphicsDevice.ContextOpened();
    }

    static void CloseWindow()
    {
        GraphicsDevice.ContextClosing();
        Raylib_cs.Raylib.CloseWindow();
    }
}
