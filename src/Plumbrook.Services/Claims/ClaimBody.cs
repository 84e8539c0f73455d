using System.Text.Json.Serialization;
using Plumbrook.Services.Claims.Storage;

namespace Plumbrook.Services.Claims;

/// <summary>
/// A decided claim: "credited", "partly_credited", "rejected" or "waiting", the real seconds of play it counted, the
/// coins of the reward levels those seconds reached, and the reason in words. A waiting claim that an operator
/// decides later is decided at that time; it was sent at <c>sentAt</c>.
/// </summary>
internal sealed record ClaimBody(
    [property: JsonPropertyName("claimId")] string ClaimId,
    [property: JsonPropertyName("packageName")] string PackageName,
    [property: JsonPropertyName("sessionId")] string SessionId,
    [property: JsonPropertyName("startedAt")] long StartedAt,
    [property: JsonPropertyName("endedAt")] long EndedAt,
    [property: JsonPropertyName("seconds")] long Seconds,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("secondsCounted")] long SecondsCounted,
    [property: JsonPropertyName("coins")] long Coins,
    [property: JsonPropertyName("reason")] string Reason,
    [property: JsonPropertyName("decidedAt")] long DecidedAt,
    [property: JsonPropertyName("sentAt")] long SentAt)
{
    public static ClaimBody From(ClaimRecord claim) => new(claim.Request.ClaimId, claim.Request.PackageName, claim.Request.SessionId,
        claim.Request.PhoneStartedAtMs, claim.Request.PhoneEndedAtMs, claim.Request.PhoneSeconds, claim.Status, claim.SecondsCounted,
        claim.Coins, claim.Reason, claim.DecidedAtMs, claim.CreatedAtMs);
}
