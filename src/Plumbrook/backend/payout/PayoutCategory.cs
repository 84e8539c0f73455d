using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>A group of payout options, listed in display order.</summary>
public sealed class PayoutCategory
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>Absolute address of the category's icon.</summary>
    [JsonPropertyName("imagePath")]
    public string? ImagePath { get; set; }

    [JsonPropertyName("description")]
    public string? Description { get; set; }

    [JsonPropertyName("options")]
    public PayoutOption[]? Options { get; set; }
}
