namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// An operator's answer to a claim that waits: approve, or reject with a reason the player reads.
/// <see cref="SeenSecondsCounted"/> is what the vendor had counted of the session when the operator looked, so a
/// decision taken on records that changed since is refused.
/// </summary>
internal sealed record OperatorDecision(string Operator, bool Approve, string Reason, long SeenSecondsCounted);
