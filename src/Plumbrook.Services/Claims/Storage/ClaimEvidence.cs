namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// What the vendor's own records say about a claim's session, to set beside the phone's: when its first report
/// came (null when none did), the real seconds counted, the player's sessions of any game that began in the day
/// before the claim, and how many claims the player sent in that day.
/// </summary>
internal sealed record ClaimEvidence(long? SessionStartedAtMs, long SecondsCounted, IReadOnlyList<PlayedSession> SessionsThatDay, long ClaimsThatDay);
