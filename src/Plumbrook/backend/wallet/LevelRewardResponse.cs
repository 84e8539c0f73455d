using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>The reward of the requested level and of the one after it; either may be absent.</summary>
public sealed class LevelRewardResponse
{
    [JsonPropertyName("reward")]
    public LevelReward? CurrentLevel { get; set; }

    [JsonPropertyName("preview")]
    public LevelReward? NextLevel { get; set; }
}
