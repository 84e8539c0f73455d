using System.Text.Json.Serialization;

namespace Plumbrook.Services.Internal;

/// <summary>A credit as another backend asks for it; JSON null may stand for any text, so the texts are checked before use.</summary>
internal sealed class CreditRequestBody
{
    [JsonPropertyName("userId")]
    public required string? UserId { get; init; }

    [JsonPropertyName("amount")]
    public required decimal Amount { get; init; }

    [JsonPropertyName("type")]
    public required string? Type { get; init; }

    [JsonPropertyName("idempotencyKey")]
    public required string? IdempotencyKey { get; init; }
}
