using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>A partner game as one player sees it: installed or not, and how far its rewards are.</summary>
internal sealed record AppBody(
    [property: JsonPropertyName("packageName")] string PackageName,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("iconUrl")] string IconUrl,
    [property: JsonPropertyName("landscapeImageUrl")] string LandscapeImageUrl,
    [property: JsonPropertyName("videoUrl")] string VideoUrl,
    [property: JsonPropertyName("installDate")] DateTime? InstallDate,
    [property: JsonPropertyName("rewardConfig")] IReadOnlyList<RewardLevelBody> RewardConfig,
    [property: JsonPropertyName("nextRewardLevel")] RewardLevelBody? NextRewardLevel,
    [property: JsonPropertyName("remainingUntilNextReward")] long RemainingUntilNextReward,
    [property: JsonPropertyName("secondsPlayed")] long SecondsPlayed);
