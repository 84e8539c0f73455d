namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>The real clock moved ahead on demand, so minutes of play pass at once.</summary>
public sealed class AheadClock : TimeProvider
{
    long offsetTicks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddTicks(Interlocked.Read(ref offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
}
