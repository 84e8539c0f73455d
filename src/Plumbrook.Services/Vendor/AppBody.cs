using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// A partner game as one player sees it: installed or not, how far its rewards are, and its store page (maker,
/// rating out of 5, number of reviews, download size in bytes, what's new, screenshot addresses in order).
/// </summary>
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
    [property: JsonPropertyName("secondsPlayed")] long SecondsPlayed,
    [property: JsonPropertyName("maker")] string Maker,
    [property: JsonPropertyName("rating")] double Rating,
    [property: JsonPropertyName("reviewCount")] long ReviewCount,
    [property: JsonPropertyName("sizeBytes")] long SizeBytes,
    [property: JsonPropertyName("whatsNew")] string WhatsNew,
    [property: JsonPropertyName("screenshotUrls")] IReadOnlyList<string> ScreenshotUrls);
