namespace Plumbrook.Platform;

/// <summary>A partner app as the SDK last heard of it from the vendor.</summary>
public sealed class OrvelPartnerApp
{
    readonly OrvelAppRecord record;

    internal OrvelPartnerApp(OrvelAppRecord record) => this.record = record;

    public string GetPackageName() => record.packageName;
    public string GetName() => record.name;
    public string GetDescription() => record.description;
    public string GetIconURL() => record.iconUrl;
    public string GetLandscapeImageURL() => record.landscapeImageUrl;

    /// <summary>The promotional video's address, or the text "null" when there is none.</summary>
    public string GetVideoURL() => string.IsNullOrEmpty(record.videoUrl) ? "null" : record.videoUrl;

    /// <summary>When the player installed it; absent while it is not installed.</summary>
    public DateTime? GetInstallDate() => record.installDate;

    public List<RewardLevel> GetRewardConfig() => record.rewardConfig.Select(l => l.ToLevel()).ToList();

    /// <summary>The next level the player has yet to reach; absent once every level is reached.</summary>
    public RewardLevel? GetNextRewardLevel() => record.nextRewardLevel?.ToLevel();

    /// <summary>Seconds of play left until the next reward.</summary>
    public long GetRemainingUntilNextReward() => record.remainingUntilNextReward;

    /// <summary>Seconds the player has played it in all.</summary>
    public long GetSecondsPlayed() => record.secondsPlayed;

    /// <summary>Who made it; empty when the vendor did not say.</summary>
    public string GetMaker() => record.maker ?? "";

    /// <summary>The players' rating out of 5, and 0 with no reviews.</summary>
    public double GetRating() => record.rating;

    public long GetReviewCount() => record.reviewCount;

    /// <summary>The download's size in bytes; 0 when unknown.</summary>
    public long GetSizeBytes() => record.sizeBytes;

    public string GetWhatsNew() => record.whatsNew ?? "";

    /// <summary>The store page's screenshots in order; none when the vendor sent none.</summary>
    public IReadOnlyList<string> GetScreenshotURLs() => record.screenshotUrls ?? [];

    /// <summary>Reports the click and takes the player to the app (or its store page).</summary>
    public void ExecuteClick(string subId1, string subId2, Action onSuccess, Action<Exception> onError,
        Action onAlreadyClicking) =>
        Orvel.Report("click", this, subId1, subId2, onSuccess, onError, onAlreadyClicking, openAfterwards: true);

    /// <summary>Reports that the player saw the app's offer.</summary>
    public void ExecuteView(string subId1, string subId2, Action onSuccess, Action<Exception> onError,
        Action onAlreadyViewing) =>
        Orvel.Report("view", this, subId1, subId2, onSuccess, onError, onAlreadyViewing, openAfterwards: false);

    public override string ToString() => record.packageName;
}
