using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>One voucher the balance can be redeemed for.</summary>
public sealed class PayoutOption
{
    [JsonPropertyName("id")]
    public PayoutId? Id { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>Absolute address of the option's picture.</summary>
    [JsonPropertyName("imagePath")]
    public string? ImagePath { get; set; }

    [JsonPropertyName("payout")]
    public Payout? Payout { get; set; }

    [JsonPropertyName("units")]
    public int Units { get; set; }

    /// <summary>Set by the client after parsing: the category that lists the option.</summary>
    [JsonIgnore]
    public PayoutCategory? Category { get; set; }
}
