using System.Collections;
using System.Diagnostics;
using Plumbrook.Platform;

namespace Plumbrook.Bench;

/// <summary>1,000 idle behaviours and 100 running routines: CPU time and allocations per frame.</summary>
public sealed class EngineBench : IBench
{
    const int Behaviours = 1000, Routines = 100, Frames = 1000;

    public string Name => "engine";

    sealed class Idle : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    sealed class Host : Behaviour
    {
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    public bool Run()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < Behaviours; i++) new GameObject("idle " + i).AddComponent<Idle>();
        var routineHost = new GameObject("routines").AddComponent<Host>();
        for (int i = 0; i < Routines; i++) routineHost.StartCoroutine(routineHost.Forever());
        host.StepFrames(100); // warm up: starts, JIT, list growth

        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        wall.Stop();
        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Frames;

        Console.WriteLine($"{Behaviours} idle behaviours + {Routines} routines, {Frames} frames:");
        Console.WriteLine($"  CPU per frame   {cpuPerFrame:0.000} ms (wall {wall.Elapsed.TotalMilliseconds / Frames:0.000} ms)");
        Console.WriteLine($"  bytes allocated {allocated} ({(double)allocated / Frames:0.0} per frame)");
        bool met = cpuPerFrame < 1.0 && allocated == 0;
        Console.WriteLine(met ? "  targets met (< 1 ms, 0 bytes)" : "  TARGETS MISSED (< 1 ms, 0 bytes)");
        return met;
    }
}
