namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// The claim after an operator's decision, with the game's counted seconds and credited levels so the levels an
/// approval reached can be booked; or, when the decision was refused, why, with the claim as it stands (if any).
/// </summary>
internal sealed record OperatorDecisionResult(ClaimResult? Result, string? Refusal)
{
    public static OperatorDecisionResult Refused(string why, ClaimResult? standing = null) => new(standing, why);
}
