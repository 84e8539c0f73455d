namespace Plumbrook.Services.Claims.Storage;

/// <summary>One of the player's sessions of a game as the vendor counted it, with the status of a claim of it, if any.</summary>
internal sealed record CountedSession(string SessionId, long StartedAtMs, long SecondsCounted, string? ClaimStatus);
