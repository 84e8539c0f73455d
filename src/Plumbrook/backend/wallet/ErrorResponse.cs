using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>The body of a 400 answer: which rule the request broke.</summary>
public sealed class ErrorResponse
{
    [JsonPropertyName("errorCode")]
    public int ErrorCode { get; set; }
}
