using System.Collections;

namespace Velmora.Corvana;

/// <summary>One installed partner app in the usage wallet: its icon, the money earned in it, and a button to open it.</summary>
public sealed class UsageWalletAppWidget : Behaviour
{
    public Text? Prize;
    public Image? Image;

    /// <summary>Shown instead of the computed amount when set.</summary>
    public string? overrideReward;

    /// <summary>The credited play time under the amount, when the entry shows it.</summary>
    public CreditedPlayTime? playTime;

    IRewardedApp? shownApp;
    Coroutine? refresh;

    public IRewardedApp? App
    {
        get => shownApp;
        set
        {
            shownApp = value;
            Refresh();
        }
    }

    public void OnOpenApp()
    {
        if (shownApp != null) Tools.OpenApp(shownApp.packageName);
    }

    /// <summary>"Missing coins?": the game's recent sessions, to claim time the vendor did not count.</summary>
    public void OnMissingCoins()
    {
        if (shownApp != null) MissingCoinsSheet.Find()?.Open(shownApp);
    }

    void Refresh()
    {
        if (shownApp == null || !gameObject.activeInHierarchy) return;
        if (playTime != null) playTime.app = shownApp;
        StopCoroutine(refresh);
        refresh = StartCoroutine(RefreshRoutine(shownApp));
    }

    IEnumerator RefreshRoutine(IRewardedApp shown)
    {
        var icon = Tools.DownloadTextureAsync(shown.iconUrl);
        yield return icon;
        refresh = null;
        if (!icon.IsCompletedSuccessfully) yield break;
        if (Image != null)
        {
            Image.sprite = Tools.CreateSpriteFromTexture(icon.Result);
            Image.color = Color.white;
        }
        if (Prize != null) Prize.text = overrideReward ?? Figures.DiamondsFor(EarnedMoney(shown));
    }

    /// <summary>The app's collected coins as money, rounded to cents.</summary>
    public static decimal EarnedMoney(IRewardedApp pApp) =>
        Math.Round(OrvelSdkHelper.PartnerAppCollectedCoins(pApp.rewardConfig, pApp.nextLevelReward) / 100m, 2,
            MidpointRounding.AwayFromZero);
}
