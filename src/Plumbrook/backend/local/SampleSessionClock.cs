namespace Plumbrook.Backend;

/// <summary>
/// The clock the screen browser's services time play sessions by: a day passes at every reading, so the sample
/// player's sessions, reported the moment a sample opens, count the minutes they claim.
/// </summary>
internal sealed class SampleSessionClock : TimeProvider
{
    long days;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow().AddDays(Interlocked.Increment(ref days));
}
