namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// A claim's record with the game's counted seconds and credited levels once it was decided, so the levels the
/// claim reached can be booked as play time books them. <see cref="DecidedNow"/> is false when the claim id had been
/// decided before and this is that decision again.
/// </summary>
internal sealed record ClaimResult(ClaimRecord Claim, long SecondsPlayed, IReadOnlySet<int> CreditedLevels, bool DecidedNow);
