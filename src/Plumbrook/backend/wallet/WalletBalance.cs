/*
 * Holds an amount and its currency, mapped to JSON by explicit names.
 */
using System.Text.Json.Serialization;

namespace Velmora.Backend;

public sealed class WalletBalance
{
    /// <summary>
    /// Stays 0 when the JSON omits the field.
    /// </summary>
    [JsonPropertyName("balance")]
    public double Balance { get; set; }

    /// <summary>ISO 4217 code.</summary>
    [JsonPropertyName("currency")]
    public string? Currency { get; set; }
}
