/*
 * Carries one voucher in the option list: Payout is the price taken from the balance, Units the
 * face value drawn on its card.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed record PayoutOptionBody(
    [property: JsonPropertyName("id")] PayoutIdBody Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("imagePath")] string ImagePath,
    [property: JsonPropertyName("payout")] PriceBody Payout,
    [property: JsonPropertyName("units")] int Units);
