/*
 * Answers a paid request with the payout's id and the balance the store reported, converted from
 * micros.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed record PayoutReceiptBody(
    [property: JsonPropertyName("payoutId")] long PayoutId,
    [property: JsonPropertyName("balance")] decimal Balance,
    [property: JsonPropertyName("currency")] string Currency);
