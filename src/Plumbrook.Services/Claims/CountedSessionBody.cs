using System.Text.Json.Serialization;
using Plumbrook.Services.Claims.Storage;

namespace Plumbrook.Services.Claims;

/// <summary>A session as the vendor counted it: real seconds, and the status of its claim or null when none was sent.</summary>
internal sealed record CountedSessionBody(
    [property: JsonPropertyName("sessionId")] string SessionId,
    [property: JsonPropertyName("startedAt")] long StartedAt,
    [property: JsonPropertyName("secondsCounted")] long SecondsCounted,
    [property: JsonPropertyName("claimStatus")] string? ClaimStatus)
{
    public static CountedSessionBody From(CountedSession session) =>
        new(session.SessionId, session.StartedAtMs, session.SecondsCounted, session.ClaimStatus);
}
