using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>One movement on the balance: credits positive, payouts negative.</summary>
public sealed class WalletEntry
{
    /// <summary>The kind of movement ("startbonus", "level", "orvel", "payout", …), passed through as text.</summary>
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("amount")]
    public double Amount { get; set; }

    /// <summary>ISO 4217 code.</summary>
    [JsonPropertyName("currency")]
    public string? Currency { get; set; }

    /// <summary>UTC when the text says so, local time when it carries an offset, as written otherwise.</summary>
    [JsonPropertyName("created_at")]
    public DateTime CreatedAt { get; set; }

    public override string ToString() => string.Format("[{0}, {1}{2}]", Type, Amount, Currency);
}
