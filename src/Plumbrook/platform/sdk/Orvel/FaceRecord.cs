namespace Plumbrook.Platform;

/// <summary>The vendor's face-check state of a player.</summary>
internal sealed record FaceRecord(string status)
{
    public const string NotVerified = "not_verified", Pending = "pending_review", Verified = "verified",
        MaxAttempts = "max_attempts";
}
