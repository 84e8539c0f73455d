namespace Plumbrook.Services.Claims;

/// <summary>
/// Decides a claim of missing play time from the vendor's own records. The phone's figure is the player's word, so
/// it only ever lowers what counts: the time counted lies inside the session the vendor saw begin, after what the
/// vendor already counted, no longer than the session has lasted on the vendor's clock, and outside every other
/// session of the player that has counted time.
/// </summary>
internal static class ClaimRules
{
    /// <summary>No session lasts longer than a day, as for play-time reports.</summary>
    public const long MaxSessionSeconds = 24 * 3600;

    /// <param name="phoneSeconds">The session's length as the phone recorded it.</param>
    /// <param name="countedSeconds">The real seconds the vendor already counted for the session.</param>
    /// <param name="sessionStartMs">When the vendor saw the session begin.</param>
    /// <param name="nowMs">When the claim arrives, on the same clock.</param>
    /// <param name="otherSessions">The player's other sessions with counted time, on the same clock.</param>
    public static ClaimDecision Decide(long phoneSeconds, long countedSeconds, long sessionStartMs, long nowMs,
        IReadOnlyList<PlaySpan> otherSessions)
    {
        if (phoneSeconds <= countedSeconds)
            return Rejected("All of this session's time was already counted.");
        long bound = Math.Clamp((nowMs - sessionStartMs) / 1000, 0, MaxSessionSeconds);
        long claimed = Math.Min(phoneSeconds, bound);
        if (claimed <= countedSeconds)
            return Rejected("The session has not lasted longer than the time already counted.");

        var missing = new PlaySpan(sessionStartMs + countedSeconds * 1000, sessionStartMs + claimed * 1000);
        long free = (missing.LengthMs - OverlapMs(missing, otherSessions)) / 1000;
        long asked = phoneSeconds - countedSeconds;
        if (free == asked)
            return new ClaimDecision(ClaimStatus.Credited, free, "The missing time is counted.");
        if (free <= 0)
            return Rejected("Another session was counted at the same time.");
        string why = claimed < phoneSeconds
            ? $"Only {free} of {asked} seconds are counted: the session began {bound} seconds before the claim."
            : $"Only {free} of {asked} seconds are counted: another session was counted during the rest.";
        return new ClaimDecision(ClaimStatus.PartlyCredited, free, why);
    }

    /// <summary>How much of <paramref name="span"/> the other sessions cover, each moment counted once.</summary>
    static long OverlapMs(PlaySpan span, IReadOnlyList<PlaySpan> others)
    {
        long covered = 0, reached = span.StartMs;
        foreach (var other in others.Where(o => o.EndMs > span.StartMs && o.StartMs < span.EndMs).OrderBy(o => o.StartMs))
        {
            long start = Math.Max(other.StartMs, reached), end = Math.Min(other.EndMs, span.EndMs);
            if (end <= start)
                continue;
            covered += end - start;
            reached = end;
        }
        return covered;
    }

    static ClaimDecision Rejected(string reason) => new(ClaimStatus.Rejected, 0, reason);
}
