using System.Diagnostics;
using System.Runtime.InteropServices;
using Plumbrook.Platform;

namespace Plumbrook.Bench;

/// <summary>
/// The room with every piece of furniture, the character walking its patrol and the balloon typing one message
/// after another: CPU time and allocations of a frame on the main thread (the frame's updates, and with a display
/// also the drawing the main thread does: the room's draw calls and the UI), and the time of each piece's preview.
/// </summary>
public sealed class RoomBench : IBench
{
    const int Frames = 1200;
    const string Message = "Don't forget to try different games to earn more! Each piece makes the room cosier.";

    public string Name => "room";

    /// <summary>The portrait window of a phone, then a landscape desktop window, where the room is drawn larger.</summary>
    public bool Run() => RunAt(540, 960, previews: true) & RunAt(1280, 720, previews: false);

    bool RunAt(int width, int height, bool previews)
    {
        Console.WriteLine($"-- {width} × {height}");
        using var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (window) OpenWindow(width, height);
        try
        {
            var room = Build(host);
            var renderer = new UiFrameRenderer();
            double updateMs = 0, roomMs = 0; // drawing time, summed
            void Frame()
            {
                long start = Stopwatch.GetTimestamp();
                if (!room.balloon.isPrinting && !room.balloon.startPrinting) room.balloon.Print(Message);
                host.Step();
                updateMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!window) return;
                Raylib_cs.Raylib.BeginDrawing();
                start = Stopwatch.GetTimestamp();
                renderer.Render(); // the room's cameras, then the UI
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                roomMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            void EndFrame()
            {
                if (window) Raylib_cs.Raylib.EndDrawing();
            }
            for (int i = 0; i < 300; i++) { Frame(); EndFrame(); } // warm up: JIT, paths, lists, the first message
            updateMs = roomMs = 0;

            var perFrame = new double[Frames];
            var cpuPerFrame = new double[Frames];
            var bytes = new long[Frames];
            int walking = 0, typing = 0;
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                double cpuStart = ThreadCpuMs();
                Frame();
                cpuPerFrame[i] = ThreadCpuMs() - cpuStart;
                perFrame[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                EndFrame(); // the buffer swap waits on the GPU, not on our code
                if (room.character.GetComponent<NavMeshAgent>()!.velocity.Length() > 0.1f) walking++;
                if (room.balloon.isPrinting && room.balloon.uiText!.text.Length < Message.Length) typing++;
            }
            Array.Sort(perFrame);
            Array.Sort(cpuPerFrame);
            int allocating = bytes.Count(b => b > 0);
            double mean = perFrame.Average(), p95 = perFrame[(int)(Frames * 0.95)];
            Console.WriteLine($"frames: {Frames}; walking in {walking}, typing in {typing}; drawing: {(window ? "window (GPU)" : "none (no display)")}");
            Console.WriteLine($"main-thread wall time per frame: mean {mean:F3} ms, median {perFrame[Frames / 2]:F3} ms, 95th percentile {p95:F3} ms");
            Console.WriteLine($"main-thread CPU time per frame: mean {cpuPerFrame.Average():F3} ms, median {cpuPerFrame[Frames / 2]:F3} ms, " +
                              $"95th percentile {cpuPerFrame[(int)(Frames * 0.95)]:F3} ms (wall time less the waits, for the software renderer's threads among others)");
            if (window) Console.WriteLine($"of which updates {updateMs / Frames:F3} ms, drawing, wall time (the room, then the balloon's canvas) {roomMs / Frames:F3} ms");
            Console.WriteLine($"allocated: {bytes.Sum() / (double)Frames:F1} bytes per frame on average; {allocating} of {Frames} frames allocated " +
                              $"(largest {bytes.Max()} bytes: a new message, a pause routine or a new path)");
            bool met = cpuPerFrame[Frames / 2] <= 2 && allocating * 20 <= Frames;
            if (window && previews) met &= Previews(room);
            Console.WriteLine(met ? "targets met: ≤ 2 ms per frame, steady frames allocate nothing" + (window && previews ? ", previews ≤ 20 ms" : "") : "TARGETS MISSED");
            return met;
        }
        finally
        {
            if (window) CloseWindow();
        }
    }

    /// <summary>
    /// Filled in by native code, so the order and size of the two fields must match the C timespec:
    /// two 64-bit integers, seconds first.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time the calling thread has used, in milliseconds.</summary>
    internal static double ThreadCpuMs()
    {
        const int threadCpuTimeClock = 3;
        ClockGetTime(threadCpuTimeClock, out var t);
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }

    /// <summary>The room with every piece placed, as a player who unlocked them all sees it.</summary>
    internal static Room Build(HeadlessHost host)
    {
        PlayerPrefs.SetInt(_Player.PrefsCharacterActorType, (int)ActorType.Female);
        Room room = null!;
        SceneManager.CreateScene("Room", () =>
        {
            room = RoomBuilder.Build();
            foreach (var piece in room.unlockables) piece.furniture!.SetActive(true);
        });
        host.Step();
        return room;
    }

    /// <summary>
    /// Times the sprite getter of each piece, so the value itself is discarded. The first piece is
    /// reported apart and left out of the 20 ms limit; at least two pieces are needed, as Average
    /// and Max throw on an empty sequence.
    /// </summary>
    static bool Previews(Room room)
    {
        var times = new List<double>();
        foreach (var piece in room.unlockables)
        {
            var clock = Stopwatch.StartNew();
            _ = piece.sprite;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"previews ({times.Count}, 256 × 256, read back): first {times[0]:F1} ms (shaders compile), " +
                          $"then mean {times.Skip(1).Average():F2} ms, slowest {times.Skip(1).Max():F2} ms");
        return times.Skip(1).Max() <= 20;
    }

    static void OpenWindow(int width, int height)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitWindow(width, height, "room bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        GraphicsDevice.ContextOpened();
    }

    /// <summary>
    /// The graphics device is told first, while the GL context still exists; CloseWindow destroys
    /// it.
    /// </summary>
    static void CloseWindow()
    {
        GraphicsDevice.ContextClosing();
        Raylib_cs.Raylib.CloseWindow();
    }
}
