/*
 * Fills a headless host with idle behaviours and endless coroutines, then has SteadyState.Measure
 * step it frame after frame. Run prints the averages and returns true only if the CPU time stays
 * under 1 ms and nothing is allocated.
 */
using System.Collections;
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
        /// <summary>
        /// Loops without end, so a started routine is still running in the last measured frame and
        /// the load stays constant.
        /// </summary>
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
        var figures = SteadyState.Measure(() => host.Step(), Frames);
        double cpuPerFrame = figures.CpuMs;

        Console.WriteLine($"{Behaviours} idle behaviours + {Routines} routines, {figures.Frames} frames after {SteadyState.WarmUpSeconds} s of warm-up:");
        Console.WriteLine($"  CPU per frame   {cpuPerFrame:0.0000} ms (wall {figures.WallMs:0.0000} ms)");
        Console.WriteLine($"  bytes allocated {figures.Bytes:0.0} per frame");
        // CPU time decides here; the wall time is only printed. Bytes must be exactly zero.
        bool met = cpuPerFrame < 1.0 && figures.Bytes == 0;
        Console.WriteLine(met ? "  targets met (< 1 ms, 0 bytes)" : "  TARGETS MISSED (< 1 ms, 0 bytes)");
        return met;
    }
}
