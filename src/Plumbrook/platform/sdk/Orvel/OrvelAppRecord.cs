/*
 * Carries the vendor's figures for one app into OrvelPartnerApp, whose getters read them and
 * convert reward levels to the public RewardLevel through ToLevel.
 */
namespace Plumbrook.Platform;

/// <summary>One partner app as the vendor's server sends it.</summary>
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
    long secondsPlayed);

internal sealed record RewardLevelRecord(int level, long seconds, long value)
{
    /// <summary>
    /// Builds a new object per call, in level, seconds, value order.
    /// </summary>
    public RewardLevel ToLevel() => new(level, seconds, value);
}
