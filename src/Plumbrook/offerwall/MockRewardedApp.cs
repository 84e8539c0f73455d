namespace Velmora.Corvana;

/// <summary>A partner app with fixed sample data, for running the screens without the SDK.</summary>
public sealed class MockRewardedApp : IRewardedApp
{
    public string packageName { get; set; } = "com.example.tilequest";
    public string name { get; set; } = "Tile Quest";
    public string description { get; set; } = "Match colourful tiles across hundreds of relaxing puzzle levels.";
    public string iconUrl { get; set; } = "https://cdn.example.com/tilequest/icon.png";
    public string landscapeImageUrl { get; set; } = "https://cdn.example.com/tilequest/banner.png";
    public string videoUrl { get; set; } = "https://cdn.example.com/tilequest/trailer.mp4";
    public DateTime? installDate { get; set; }
    public bool installed => installDate.HasValue;
    public IReadOnlyList<RewardLevel> rewardConfig { get; set; } = new List<RewardLevel>();
    public RewardLevel? nextLevelReward { get; set; }
    public long remainingUntilNextReward { get; set; } = 60;
}
