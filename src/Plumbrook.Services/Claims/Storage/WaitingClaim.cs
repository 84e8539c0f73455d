namespace Plumbrook.Services.Claims.Storage;

/// <summary>A claim that waits for an operator, with the player who sent it.</summary>
internal sealed record WaitingClaim(string UserId, ClaimRecord Claim);
