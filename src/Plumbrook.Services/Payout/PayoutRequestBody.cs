using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

/// <summary>A payout as the app asks for it; JSON null may stand for the address or the option, so both are checked before use.</summary>
internal sealed class PayoutRequestBody
{
    [JsonPropertyName("mail")]
    public required string? Mail { get; init; }

    [JsonPropertyName("campaignType")]
    public string? CampaignType { get; init; }

    [JsonPropertyName("option")]
    public required PayoutIdBody? Option { get; init; }
}
