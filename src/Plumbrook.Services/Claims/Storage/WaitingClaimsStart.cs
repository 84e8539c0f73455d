namespace Plumbrook.Services.Claims.Storage;

/// <summary>Where a page of waiting claims starts: below this claim in the list, newest first.</summary>
internal sealed record WaitingClaimsStart(long SentAtMs, string UserId, string ClaimId);
