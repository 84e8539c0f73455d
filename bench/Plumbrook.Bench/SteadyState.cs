using System.Diagnostics;

namespace Plumbrook.Bench;

/// <summary>
/// Times a frame once the JIT has settled: a warm-up long enough (in wall time, not frames) for tiered
/// compilation to replace the first quick code with optimised code, then a measured run of at least a given
/// number of frames and seconds.
/// </summary>
public static class SteadyState
{
    public const double WarmUpSeconds = 3;

    public static Figures Measure(Action frame, int frames = 1000, double seconds = 1, double warmUpSeconds = WarmUpSeconds)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmUpSeconds) frame();

        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        // The clock is made before the count starts: only the frames' own bytes are counted.
        var wall = Stopwatch.StartNew();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int run = 0;
        while (run < frames || wall.Elapsed.TotalSeconds < seconds)
        {
            frame();
            run++;
        }
        wall.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        return new Figures(run, cpuMs / run, wall.Elapsed.TotalMilliseconds / run, (double)bytes / run);
    }
}

/// <summary>Per frame: CPU time of the whole process (every thread, the renderer's too), wall time and bytes allocated on this thread.</summary>
public sealed record Figures(int Frames, double CpuMs, double WallMs, double Bytes);
