/*
 * Answer to the start-bonus call that books the credit, in currency units, not micros.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed record StartBonusBody(
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("currency")] string Currency);
