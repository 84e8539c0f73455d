/*
 * Identifies a voucher by type and id together, in requests and answers alike.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Payout;

internal sealed class PayoutIdBody
{
    /// <summary>
    /// The key must be present but its value may be null, which RequestPayoutAsync answers as an
    /// unknown option.
    /// </summary>
    [JsonPropertyName("type")]
    public required string? Type { get; init; }

    [JsonPropertyName("id")]
    public required int Id { get; init; }
}
