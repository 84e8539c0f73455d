using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>One reward level: <see cref="Seconds"/> of play in all earn <see cref="Value"/> coins.</summary>
internal sealed record RewardLevelBody(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("seconds")] long Seconds,
    [property: JsonPropertyName("value")] long Value)
{
    public static RewardLevelBody From(RewardStep step) => new(step.Level, step.Seconds, step.Coins);
}
