/*
 * Carries one booked payout to the history list. Name is looked up in the present catalog, while
 * the amount comes from the stored micros, so later price changes leave it alone.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed record PayoutHistoryBody(
    [property: JsonPropertyName("payoutId")] long PayoutId,
    [property: JsonPropertyName("option")] PayoutIdBody Option,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("payout")] PriceBody Payout,
    [property: JsonPropertyName("mail")] string Mail,
    [property: JsonPropertyName("state")] string State,
    [property: JsonPropertyName("created_at")] DateTime CreatedAt);
