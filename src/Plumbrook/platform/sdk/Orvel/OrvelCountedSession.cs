namespace Plumbrook.Platform;

/// <summary>
/// One of the player's sessions of a game as the vendor counted it: when it saw the session begin (milliseconds on
/// its clock), the real seconds it counted, and the status of the claim sent for it, or null when none was.
/// </summary>
public sealed record OrvelCountedSession(string sessionId, long startedAt, long secondsCounted, string? claimStatus);
