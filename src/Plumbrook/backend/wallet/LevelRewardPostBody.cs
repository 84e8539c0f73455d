using System.Text.Json.Serialization;

namespace Velmora.Backend;

/// <summary>The request body of both level-reward calls.</summary>
public sealed class LevelRewardPostBody
{
    [JsonPropertyName("level")]
    public int Level { get; set; }
}
