using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>How long one play session has lasted so far; JSON null may stand for the session id, so it is checked before use.</summary>
internal sealed class PlayTimeBody
{
    [JsonPropertyName("sessionId")]
    public required string? SessionId { get; init; }

    [JsonPropertyName("seconds")]
    public required long Seconds { get; init; }
}
