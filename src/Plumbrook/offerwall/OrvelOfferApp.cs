/*
 * Adapts the SDK's partner app record to IRewardedApp, so that widgets read it without knowing the
 * SDK; OfferwallScreen wraps each answered app through From, and OrvelSdkHelper reaches through
 * the public field to run clicks and views.
 */
namespace Velmora.Corvana;

/// <summary>A partner app of the offerwall SDK. It caches nothing: every member asks the SDK anew.</summary>
public sealed class OrvelOfferApp : IRewardedApp
{
    public readonly OrvelPartnerApp app;

    OrvelOfferApp(OrvelPartnerApp pApp) => app = pApp;

    public static OrvelOfferApp From(OrvelPartnerApp pApp) => new(pApp);

    public string packageName => app.GetPackageName();
    public string name => app.GetName();
    public string description => app.GetDescription();
    public string iconUrl => app.GetIconURL();
    public string landscapeImageUrl => app.GetLandscapeImageURL();
    public string videoUrl => app.GetVideoURL();
    public DateTime? installDate => app.GetInstallDate();
    /// <summary>
    /// Having an install date is what counts as installed, so this agrees with installDate.
    /// </summary>
    public bool installed => app.GetInstallDate().HasValue;
    public IReadOnlyList<RewardLevel> rewardConfig => app.GetRewardConfig();
    public RewardLevel? nextLevelReward => app.GetNextRewardLevel();
    public long remainingUntilNextReward => app.GetRemainingUntilNextReward();
}
