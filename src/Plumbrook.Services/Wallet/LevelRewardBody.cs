/*
 * One level's reward as JSON, nested in the grant's answer and sent bare by the preview.
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Wallet;

internal sealed record LevelRewardBody(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("currency")] string Currency);
