using System.Text.Json.Serialization;

namespace Plumbrook.Services.Claims;

/// <summary>
/// A claim as the app sends it: its own id, the game and its session, and the session as the phone's usage records
/// saw it (milliseconds on the phone's clock, and its length in seconds). JSON null may stand for the texts.
/// </summary>
internal sealed class ClaimRequestBody
{
    [JsonPropertyName("claimId")]
    public required string? ClaimId { get; init; }

    [JsonPropertyName("packageName")]
    public required string? PackageName { get; init; }

    [JsonPropertyName("sessionId")]
    public required string? SessionId { get; init; }

    [JsonPropertyName("startedAt")]
    public required long StartedAt { get; init; }

    [JsonPropertyName("endedAt")]
    public required long EndedAt { get; init; }

    [JsonPropertyName("seconds")]
    public required long Seconds { get; init; }
}
