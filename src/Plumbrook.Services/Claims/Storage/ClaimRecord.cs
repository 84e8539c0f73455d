namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// A claim as it was decided: the real seconds it counted, the coins of the levels they reached, and why. A claim
/// an operator decided names the operator; <see cref="DecidedAtMs"/> is then the operator's time, otherwise the
/// claim's arrival.
/// </summary>
internal sealed record ClaimRecord(ClaimRequest Request, string Status, long SecondsCounted, long Coins, string Reason, long CreatedAtMs,
    string? DecidedBy, long DecidedAtMs);
