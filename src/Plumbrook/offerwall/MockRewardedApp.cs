namespace Velmora.Corvana;

/// <summary>
/// A partner app with fixed sample data, for running the screens without the SDK. Its pictures and video are the
/// vendor's own media for that game, so they load wherever the vendor's server runs.
/// </summary>
public sealed class MockRewardedApp : IRewardedApp
{
    const string SamplePackage = "com.tinmoth.lanternhop";

    static string Media(string file) => Orvel.serverUrl.TrimEnd('/') + "/media/" + file;

    public string packageName { get; set; } = SamplePackage;
    public string name { get; set; } = "Lantern Hop";
    public string description { get; set; } = "Hop a paper lantern across the night river without touching the water.";
    public string iconUrl { get; set; } = Media(SamplePackage + ".icon.png");
    public string landscapeImageUrl { get; set; } = Media(SamplePackage + ".landscape.png");
    public string videoUrl { get; set; } = Media("lanternhop.mp4");
    public DateTime? installDate { get; set; }
    public bool installed => installDate.HasValue;
    public IReadOnlyList<RewardLevel> rewardConfig { get; set; } = new List<RewardLevel>();
    public RewardLevel? nextLevelReward { get; set; }
    public long remainingUntilNextReward { get; set; } = 60;
}
