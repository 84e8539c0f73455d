/*
 * Pairs an amount with its currency, for both listed prices and booked payouts.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed record PriceBody(
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("currency")] string Currency);
