using System.Collections;

namespace Velmora.Corvana;

/// <summary>
/// One entry of the offerwall: title, description, banner or video, icon and the reward per minute of a partner
/// app. It reports itself seen the first time it reaches the visible part of the screen, and its button installs
/// the app through the SDK or, once installed, opens it.
/// </summary>
public class PartnerAppWidget : Behaviour
{
    public Text? Title;
    public Text? Description;
    public Text? RewardText;
    public Image? iconImage;
    public Image? landscapeImage;
    public CorvanaVideoPlayer? videoPlayer;
    public GameObject? playStoreBadge;
    public GameObject? loadingSpinner;

    /// <summary>The credited play time of an installed app, when the entry shows it.</summary>
    public CreditedPlayTime? playTime;

    /// <summary>"Missing coins?" on an installed app's entry, bound here; hidden for offers.</summary>
    public Button? missingCoinsButton;

    public Action? onAfterUiUpdate;

    public int position;
    public bool IsViewEventTriggered;

    IRewardedApp? shownApp, refreshedApp;
    Coroutine? refresh;
    RectTransform? visibleArea;

    public IRewardedApp? app
    {
        get => shownApp;
        set
        {
            shownApp = value;
            Refresh();
        }
    }

    protected internal override void Start()
    {
        var scroll = GetComponentInParent<ScrollRect>();
        visibleArea = scroll?.viewport ?? scroll?.rectTransform;
        // An app set while the entry was asleep could not be shown yet; one already shown is not fetched twice.
        if (refreshedApp != shownApp) Refresh();
    }

    protected internal override void Update()
    {
        if (IsViewEventTriggered || shownApp == null || shownApp.installed || !IsOnScreen()) return;
        IsViewEventTriggered = true;
        Events.Offerwall.OnAppViewed?.Invoke(shownApp, position);
    }

    /// <summary>
    /// Whether the entry reaches the part of the screen the player sees: inside the screen and, in a scroll view,
    /// inside its viewport. An entry taller than the viewport counts as soon as any part of it is in.
    /// </summary>
    bool IsOnScreen()
    {
        var entry = ((RectTransform)transform).screenRect;
        if (entry.width <= 0 || entry.height <= 0) return false;
        var visible = new Rect(0, 0, Screen.width, Screen.height);
        if (visibleArea != null) visible = Rect.Intersect(visible, visibleArea.screenRect);
        return entry.Overlaps(visible);
    }

    /// <summary>Installed apps open on the device; offers are reported as clicked and the SDK takes over.</summary>
    public void OnClickInstall()
    {
        if (shownApp == null) return;
        if (shownApp.installed)
        {
            Tools.OpenApp(shownApp.packageName);
            return;
        }
        SetSpinner(true);
        Events.Offerwall.OnAppClicked?.Invoke(shownApp, position);
        OrvelSdkHelper.ExecuteClick(shownApp,
            () => Dispatcher.RunOnMainThread(() => SetSpinner(false)),
            error => Dispatcher.RunOnMainThread(() =>
            {
                if (!this.IsLive()) return;
                Log.Debug("click on " + shownApp.name + " failed: " + error.Message);
                SetSpinner(false);
                Corvana.Get()?.ShowGenericErrorDialog();
            }),
            () => { });
    }

    public void OnMissingCoins()
    {
        if (shownApp is { installed: true }) MissingCoinsSheet.Find()?.Open(shownApp);
    }

    void Refresh()
    {
        if (shownApp == null || destroyed || !gameObject.activeInHierarchy) return;
        StopCoroutine(refresh);
        refreshedApp = shownApp;
        refresh = StartCoroutine(RefreshRoutine(shownApp));
    }

    IEnumerator RefreshRoutine(IRewardedApp shown)
    {
        if (Title != null) Title.text = shown.name;
        if (videoPlayer != null)
        {
            videoPlayer.SetPreviewImage(shown.landscapeImageUrl);
            videoPlayer.Load(shown.videoUrl);
        }
        if (Description != null) Description.text = shown.description;
        if (playStoreBadge != null) playStoreBadge.SetActive(!shown.installed);
        if (RewardText != null) RewardText.text = RewardPerMinute(shown);
        if (playTime != null) playTime.app = shown;
        missingCoinsButton?.gameObject.SetActive(shown.installed);

        if (iconImage != null)
        {
            var icon = Tools.DownloadTextureAsync(shown.iconUrl);
            yield return icon;
            if (!icon.IsCompletedSuccessfully) yield break;
            iconImage.sprite = Tools.CreateSpriteFromTexture(icon.Result);
            iconImage.color = Color.white;
        }
        if (landscapeImage != null)
        {
            var banner = Tools.DownloadTextureAsync(shown.landscapeImageUrl);
            yield return banner;
            if (!banner.IsCompletedSuccessfully) yield break;
            landscapeImage.sprite = Tools.CreateSpriteFromTexture(banner.Result);
            landscapeImage.color = Color.white;
        }
        refresh = null;
        SetSpinner(false);
        onAfterUiUpdate?.Invoke();
    }

    static string RewardPerMinute(IRewardedApp pApp) =>
        Tools.FormatCurrency(OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(pApp.rewardConfig),
            Tools.CurrencySymbolToCulture(Corvana.Player?.CurrencySymbol));

    void SetSpinner(bool visible)
    {
        if (loadingSpinner != null && this.IsLive()) loadingSpinner.SetActive(visible);
    }
}
