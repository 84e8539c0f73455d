namespace Velmora.Corvana;

public sealed class OfferwallEvents
{
    public Action? OnOpen;

    /// <summary>The offers arrived: the list shown and how long loading took, in seconds.</summary>
    public Action<List<IRewardedApp>, double>? OnLoaded;

    /// <summary>A partner app was seen on screen for the first time, at its position in the list.</summary>
    public Action<IRewardedApp, int>? OnAppViewed;

    public Action<IRewardedApp, int>? OnAppClicked;
}
