namespace Plumbrook.Platform;

/// <summary>One partner app as the vendor's server sends it; the store page's fields may be absent.</summary>
internal sealed record OrvelAppRecord(
    string packageName,
    string name,
    string description,
    string iconUrl,
    string landscapeImageUrl,
    string videoUrl,
    DateTime? installDate,
    List<RewardLevelRecord> rewardConfig,
    RewardLevelRecord? nextRewardLevel,
    long remainingUntilNextReward,
    long secondsPlayed,
    string? maker = null,
    double rating = 0,
    long reviewCount = 0,
    long sizeBytes = 0,
    string? whatsNew = null,
    List<string>? screenshotUrls = null);

internal sealed record RewardLevelRecord(int level, long seconds, long value)
{
    /// <summary>
    /// Builds a new object per call, in level, seconds, value order.
    /// </summary>
    public RewardLevel ToLevel() => new(level, seconds, value);
}
