using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>The body of a payout request; "campaignType" is written as null when the network is absent.</summary>
internal sealed class PayoutRequestBody
{
    [JsonPropertyName("mail")]
    public required string Mail { get; init; }

    [JsonPropertyName("campaignType")]
    public string? CampaignType { get; init; }

    [JsonPropertyName("option")]
    public PayoutId? Option { get; init; }
}
