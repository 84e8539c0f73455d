/*
 * Holds the app recommendation slots, each null until a listener is added.
 */
namespace Velmora.Corvana;

public sealed class AppRecommendationEvents
{
    public Action<IRewardedApp>? OnShown;
    public Action<IRewardedApp>? OnClosed;
    public Action<IRewardedApp, int>? OnAppClicked;
    public Action<IRewardedApp>? OnVideoFinished;
}
