using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>One earlier payout of the player, as the payout service lists it.</summary>
public sealed class PayoutHistoryEntry
{
    /// <summary>The state every booked payout starts in: the price has left the balance.</summary>
    public const string Accepted = "accepted";

    [JsonPropertyName("payoutId")]
    public long PayoutId { get; set; }

    [JsonPropertyName("option")]
    public PayoutId? Option { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("payout")]
    public Payout? Payout { get; set; }

    [JsonPropertyName("mail")]
    public string? Mail { get; set; }

    [JsonPropertyName("state")]
    public string? State { get; set; }

    [JsonPropertyName("created_at")]
    public DateTime CreatedAt { get; set; }
}
