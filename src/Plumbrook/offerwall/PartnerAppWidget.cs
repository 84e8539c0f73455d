using System.Collections;
using System.Globalization;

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
    // The pictures' look before any has arrived, for an entry that is handed another app.
    Color iconWaiting, landscapeWaiting;

    protected internal override void Awake()
    {
        if (iconImage != null) iconWaiting = iconImage.color;
        if (landscapeImage != null) landscapeWaiting = landscapeImage.color;
    }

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

    /// <summary>
    /// Back to a fresh entry's state before it is handed another app: nothing of the last app stays on show or
    /// on its way (pictures, video, spinner), and the new app's view is reported anew.
    /// </summary>
    public void Recycle()
    {
        StopCoroutine(refresh);
        refresh = null;
        shownApp = refreshedApp = null;
        IsViewEventTriggered = false;
        if (iconImage != null)
        {
            iconImage.sprite = null;
            iconImage.color = iconWaiting;
        }
        if (landscapeImage != null)
        {
            landscapeImage.sprite = null;
            landscapeImage.color = landscapeWaiting;
        }
        videoPlayer?.Unload();
        if (loadingSpinner != null) loadingSpinner.SetActive(true);
    }

    void Refresh()
    {
        if (shownApp == null || destroyed || !gameObject.activeInHierarchy) return;
        StopCoroutine(refresh);
        refresh = null;
        refreshedApp = shownApp;
        ShowTexts(shownApp);
        // Pictures already loaded show at once, so an entry scrolled back into view needs no routine.
        if (TryShowLoaded(iconImage, shownApp.iconUrl) && TryShowLoaded(landscapeImage, shownApp.landscapeImageUrl))
            FinishRefresh();
        else refresh = StartCoroutine(AwaitPictures(shownApp));
    }

    void ShowTexts(IRewardedApp shown)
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
    }

    /// <summary>True when there is no such picture to show or it was already loaded and is shown now.</summary>
    static bool TryShowLoaded(Image? image, string url)
    {
        if (image == null) return true;
        if (!Tools.TryGetLoadedTexture(url, out var texture)) return false;
        ShowPicture(image, texture);
        return true;
    }

    IEnumerator AwaitPictures(IRewardedApp shown)
    {
        if (iconImage != null)
        {
            var icon = Tools.DownloadTextureAsync(shown.iconUrl);
            yield return icon;
            if (!icon.IsCompletedSuccessfully) yield break;
            ShowPicture(iconImage, icon.Result);
        }
        if (landscapeImage != null)
        {
            var banner = Tools.DownloadTextureAsync(shown.landscapeImageUrl);
            yield return banner;
            if (!banner.IsCompletedSuccessfully) yield break;
            ShowPicture(landscapeImage, banner.Result);
        }
        refresh = null;
        FinishRefresh();
    }

    static void ShowPicture(Image image, Texture2D texture)
    {
        image.sprite = Tools.SharedSpriteOf(texture);
        image.color = Color.white;
    }

    void FinishRefresh()
    {
        SetSpinner(false);
        onAfterUiUpdate?.Invoke();
    }

    // The figure is formatted once per app and culture: entries show the same apps again and again as the list scrolls.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IRewardedApp, Tuple<CultureInfo, string>> rewardTexts = new();

    static string RewardPerMinute(IRewardedApp pApp)
    {
        var culture = Tools.CurrencySymbolToCulture(Corvana.Player?.CurrencySymbol);
        if (rewardTexts.TryGetValue(pApp, out var known) && known.Item1 == culture) return known.Item2;
        var text = Tools.FormatCurrency(OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(pApp.rewardConfig), culture);
        rewardTexts.AddOrUpdate(pApp, Tuple.Create(culture, text));
        return text;
    }

    void SetSpinner(bool visible)
    {
        if (loadingSpinner != null && this.IsLive()) loadingSpinner.SetActive(visible);
    }
}
