using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>Identity of a payout option: its kind and its id within that kind.</summary>
public sealed class PayoutId
{
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("id")]
    public int Id { get; set; }
}
