namespace Plumbrook.Platform;

/// <summary>
/// A claim of missing play time as the vendor decided it: <see cref="status"/> is "credited", "partly_credited",
/// "rejected" or "waiting"; the real seconds it counted, the coins of the levels they reached, and why in words.
/// </summary>
public sealed record OrvelClaim(string claimId, string packageName, string sessionId, long startedAt, long endedAt, long seconds,
    string status, long secondsCounted, long coins, string reason, long decidedAt)
{
    public const string Credited = "credited", PartlyCredited = "partly_credited", Rejected = "rejected", Waiting = "waiting";
}
