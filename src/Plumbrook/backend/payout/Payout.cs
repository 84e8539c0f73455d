using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>The price of a payout option in wallet money.</summary>
public sealed class Payout
{
    [JsonPropertyName("amount")]
    public decimal Amount { get; set; }

    [JsonPropertyName("currency")]
    public string? Currency { get; set; }
}
