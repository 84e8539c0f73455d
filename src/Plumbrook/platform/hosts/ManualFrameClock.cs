namespace Plumbrook.Platform;

/// <summary>A clock that only moves when the loop waits, for runs that must not depend on the machine's speed.</summary>
internal sealed class ManualFrameClock : IFrameClock
{
    public double now { get; private set; }

    public void WaitUntil(double time) => now = Math.Max(now, time);
}
