using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed class PayoutRequestBody
{
    [JsonPropertyName("mail")]
    public required string Mail { get; init; }

    [JsonPropertyName("campaignType")]
    public string? CampaignType { get; init; }

    [JsonPropertyName("option")]
    public required PayoutIdBody Option { get; init; }
}
