/*
 * Carries one level's reward from the wallet service's JSON, whether granted or only previewed.
 */
using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>The money a game level pays.</summary>
public sealed class LevelReward
{
    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("amount")]
    public double Amount { get; set; }

    /// <summary>ISO 4217 code.</summary>
    [JsonPropertyName("currency")]
    public string? Currency { get; set; }

    /// <summary>
    /// A null currency prints as nothing: level 3, amount 2 gives "[Level:3 Reward:2]".
    /// </summary>
    public override string ToString() => string.Format("[Level:{0} Reward:{1}{2}]", Level, Amount, Currency);
}
