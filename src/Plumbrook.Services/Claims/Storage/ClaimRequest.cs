namespace Plumbrook.Services.Claims.Storage;

/// <summary>A player's claim of one session's play time, as the phone's usage records tell it (phone clock).</summary>
internal sealed record ClaimRequest(string ClaimId, string PackageName, string SessionId, long PhoneStartedAtMs, long PhoneEndedAtMs,
    long PhoneSeconds);
