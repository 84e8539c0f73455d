namespace Plumbrook.Services.Claims;

/// <summary>A stretch of time on the vendor's clock, in milliseconds, start included and end not.</summary>
internal readonly record struct PlaySpan(long StartMs, long EndMs)
{
    public long LengthMs => Math.Max(0, EndMs - StartMs);
}
