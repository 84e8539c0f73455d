using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>What the payout service answers to an accepted request: the payout's id and the balance left.</summary>
public sealed class PayoutConfirmation
{
    [JsonPropertyName("payoutId")]
    public long? PayoutId { get; set; }

    [JsonPropertyName("balance")]
    public decimal? Balance { get; set; }

    [JsonPropertyName("currency")]
    public string? Currency { get; set; }
}
