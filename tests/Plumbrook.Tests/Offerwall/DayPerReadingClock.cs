namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// A clock that moves a day ahead at every reading. A headless engine plays minutes in a moment, faster than any
/// clock the vendor could time a session by, so the vendor in these tests counts the seconds the game reports.
/// </summary>
public sealed class DayPerReadingClock : TimeProvider
{
    long days;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddDays(Interlocked.Increment(ref days));
}
