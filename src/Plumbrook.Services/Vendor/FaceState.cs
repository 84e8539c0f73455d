namespace Plumbrook.Services.Vendor;

/// <summary>
/// A player's face check: <see cref="Status"/> is one of the wire statuses below. A passed check waits in review
/// until <see cref="ReviewDueMs"/> (Unix milliseconds) when a review delay is set; three failed liveness checks
/// end the tries for good.
/// </summary>
internal sealed record FaceState(string Status, int FailedAttempts, long? ReviewDueMs)
{
    public const string NotVerified = "not_verified", PendingReview = "pending_review", Verified = "verified",
        MaxAttempts = "max_attempts";
    public const int MaxFailedAttempts = 3;

    public static readonly FaceState Initial = new(NotVerified, 0, null);

    /// <summary>The state as of <paramref name="nowMs"/>: a review whose time has come is over.</summary>
    public FaceState AsOf(long nowMs) =>
        Status == PendingReview && ReviewDueMs <= nowMs ? this with { Status = Verified } : this;

    /// <summary>
    /// The state after one check. Only a player not verified yet can try: a verified, reviewed or locked-out one
    /// keeps the state, so a late success cannot undo the lock-out.
    /// </summary>
    public FaceState After(FaceOutcome outcome, long nowMs, long reviewDelayMs)
    {
        var current = AsOf(nowMs);
        if (current.Status != NotVerified)
            return current;
        if (outcome == FaceOutcome.Success)
            return reviewDelayMs > 0 ? current with { Status = PendingReview, ReviewDueMs = nowMs + reviewDelayMs } : current with { Status = Verified };
        int failed = current.FailedAttempts + 1;
        return current with { Status = failed >= MaxFailedAttempts ? MaxAttempts : NotVerified, FailedAttempts = failed };
    }
}
