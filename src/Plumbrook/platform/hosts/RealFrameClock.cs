using System.Diagnostics;

namespace Plumbrook.Platform;

/// <summary>The wall clock. A wait ends early on a stop signal, so the app stops without waiting for its next frame.</summary>
internal sealed class RealFrameClock : IFrameClock
{
    // The kernel's sleeps overshoot by up to about a millisecond; the last stretch is waited by yielding instead.
    const double YieldingSeconds = 0.001;

    readonly Stopwatch clock = Stopwatch.StartNew();

    public double now => clock.Elapsed.TotalSeconds;

    public void WaitUntil(double time)
    {
        double sleep = time - now - YieldingSeconds;
        if (sleep > 0 && StopSignals.stopping.Wait(TimeSpan.FromSeconds(sleep))) return;
        while (now < time && !StopSignals.stopRequested) Thread.Yield();
    }
}
