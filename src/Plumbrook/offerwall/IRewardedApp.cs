namespace Velmora.Corvana;

/// <summary>One partner app as every offerwall screen and the event hub see it, whoever supplies it.</summary>
public interface IRewardedApp
{
    string packageName { get; }
    string name { get; }
    string description { get; }
    string iconUrl { get; }
    string landscapeImageUrl { get; }

    /// <summary>The promotional video; may be empty or the SDK's "null" text when there is none.</summary>
    string videoUrl { get; }

    DateTime? installDate { get; }
    bool installed { get; }
    IReadOnlyList<RewardLevel> rewardConfig { get; }
    RewardLevel? nextLevelReward { get; }
    long remainingUntilNextReward { get; }
}
