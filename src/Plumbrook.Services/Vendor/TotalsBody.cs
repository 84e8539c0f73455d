using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// What one player has from one installed game: the seconds counted, the coins credited, the next level (null once
/// all are reached) and the real seconds of play it still needs.
/// </summary>
internal sealed record TotalsBody(
    [property: JsonPropertyName("packageName")] string PackageName,
    [property: JsonPropertyName("secondsPlayed")] long SecondsPlayed,
    [property: JsonPropertyName("coinsCredited")] long CoinsCredited,
    [property: JsonPropertyName("nextRewardLevel")] RewardLevelBody? NextRewardLevel,
    [property: JsonPropertyName("remainingUntilNextReward")] long RemainingUntilNextReward);
