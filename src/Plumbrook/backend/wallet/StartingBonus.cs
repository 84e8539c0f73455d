using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>The one-time start bonus, or the service's word that there is none.</summary>
public sealed class StartingBonus
{
    [JsonPropertyName("amount")]
    public decimal Amount { get; set; }

    /// <summary>ISO 4217 code.</summary>
    [JsonPropertyName("currency")]
    public string? Currency { get; set; }

    /// <summary>Set by the client: true when the service granted the bonus, false when it said there is none.</summary>
    [JsonIgnore]
    public bool IsAvailable { get; set; }
}
