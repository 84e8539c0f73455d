/*
 * Runs one opening of the app pitch from enable to close. OnEnable starts the countdown and the
 * offer request side by side; the answer comes back on the main thread, where ChooseApp picks an
 * app and Display fills the texts and starts LoadMedia. That routine loads banner, icon and video
 * in turn, and Update swaps the banner for the video once a frame exists. Failures, the video's
 * end and a tap through to the app all close by way of CloseWithCallbacks, and OnDisable undoes
 * what the opening hooked up.
 */
using System.Collections;

namespace Velmora.Corvana;

/// <summary>
/// A full-screen pitch for one partner app not installed yet, picked at random from the offers: banner, icon,
/// title, reward per minute and the promotional video. The close button shows only after a 10-second countdown;
/// a tap on the video or the install button sends the player to the app.
/// </summary>
public sealed class AppRecommendationDialog : Behaviour
{
    public const string PrefAppsClicked = "app_recommendation_app_clicked";
    public const int CountdownSeconds = 10, VideoSize = 500;

    public VideoPlayer? videoPlayer;
    public GameObject? Loading;
    public Image? CountdownBar;
    public Text? CountdownText;
    public Text? MaxPrizeText;
    public Text? Prize;
    public Text? TitleText;
    public Text? ContentText;
    public Text? InstalledAppText;
    public GameObject? CloseButton;
    public Button? InstallButton;
    public ClickHandler? Video;
    public RawImage? AppIcon;
    public PartnerAppWidget? partnerAppWidget;

    DialogBase? Dialog;
    /// <summary>
    /// True only once the countdown has run out; until then Update ignores the back press.
    /// </summary>
    bool canClose;
    IRewardedApp? app;
    /// <summary>
    /// Owned by this dialog: released when a newly prepared video replaces it and when the dialog
    /// is destroyed, not on disable.
    /// </summary>
    RenderTexture? videoTarget;
    // The banner stays until the video's first frame is in the target: a new target is see-through, and the
    // square's grey placeholder would show in the banner's place while the decoder starts at the target's size.
    bool videoWaitsForFrame;
    // Answers of an earlier opening are dropped, so a late list cannot display a second app.
    int opening;

    /// <summary>
    /// Kept in the preferences store, so the count outlives the session; setting it saves at once.
    /// </summary>
    public static int NumAppsClicked
    {
        get => PlayerPrefs.GetInt(PrefAppsClicked, 0);
        set
        {
            PlayerPrefs.SetInt(PrefAppsClicked, value);
            PlayerPrefs.Save();
        }
    }

    protected internal override void OnEnable()
    {
        opening++;
        app = null;
        Dialog = GetComponent<DialogBase>();
        // Hooked to the dialog's own OnClose, so the closed event is raised from one place,
        // whichever path called Close.
        if (Dialog != null) Dialog.OnClose += RaiseClosed;
        CloseButton?.GetComponent<Button>()?.onClick.AddListener(CloseWithCallbacks);
        Show(Loading, true);
        Show(CountdownText, true);
        if (MaxPrizeText != null)
            MaxPrizeText.text = Corvana.Player?.CurrencySymbol + string.Format("{0:N2}", Math.Round(5m, 2));
        StartCoroutine(Countdown());
        RequestOffers();
    }

    /// <summary>
    /// Mirrors OnEnable and also drops the listeners added per app by Display and LoadMedia; left
    /// in place, they would run twice after the next opening.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (Dialog != null) Dialog.OnClose -= RaiseClosed;
        CloseButton?.GetComponent<Button>()?.onClick.RemoveListener(CloseWithCallbacks);
        if (videoPlayer != null)
        {
            videoPlayer.prepareCompleted -= OnVideoPrepared;
            videoPlayer.loopPointReached -= OnVideoEnd;
            videoPlayer.errorReceived -= OnVideoError;
            videoPlayer.Stop();
        }
        // Without this, closing between preparation and the first frame would leave Update of the
        // next opening waiting on the old video.
        videoWaitsForFrame = false;
        InstallButton?.onClick.RemoveAllListeners();
        Video?.onClick.RemoveListener(SendToPartnerApp);
        // Ends the countdown and any wait for a picture, so neither carries on into the next
        // opening.
        StopAllCoroutines();
    }

    protected internal override void OnDestroy() => videoTarget?.Release();

    protected internal override void Update()
    {
        // A negative frame means nothing has been drawn yet. The flag is set only by the player's
        // own callback, so the player exists here.
        if (videoWaitsForFrame && videoPlayer!.frame >= 0) ShowVideo();
        if (canClose && this.BackPressed()) CloseWithCallbacks();
    }

    void RaiseClosed() => Events.AppRecommendation.OnClosed?.Invoke(app!);

    void CloseWithCallbacks() => Dialog?.Close();

    IEnumerator Countdown()
    {
        Show(CloseButton, false);
        canClose = false;
        Show(CountdownBar, true);
        if (CountdownBar != null) CountdownBar.fillAmount = 0;
        Show(CountdownText, true);
        if (CountdownText != null) CountdownText.text = CountdownSeconds.ToString();
        int remaining = CountdownSeconds;
        while (remaining > 0)
        {
            yield return new WaitForSeconds(1);
            remaining--;
            if (CountdownText != null) CountdownText.text = remaining.ToString();
            // The bar fills as the number falls: after 3 seconds 7 remain, and the fill is 1 -
            // 7/10 = 0.3.
            if (CountdownBar != null) CountdownBar.fillAmount = 1 - remaining / (float)CountdownSeconds;
        }
        canClose = true;
        Show(CountdownText, false);
        Show(CountdownBar, false);
        Show(CloseButton, true);
    }

    void RequestOffers()
    {
        // The number tells a reopened dialog from the one that asked; the active check in the
        // callbacks covers a dialog closed and not reopened, where the number is unchanged.
        int asked = opening;
        Orvel.InitWebView();
        var player = Corvana.Player;
        Orvel.RequestPartnerApps(player?.Network ?? "", player?.Channel ?? "",
            apps => Dispatcher.RunOnMainThread(() =>
            {
                if (asked == opening && isActiveAndEnabled) ChooseApp(apps);
            }),
            error => Dispatcher.RunOnMainThread(() =>
            {
                if (asked != opening || !isActiveAndEnabled) return;
                Log.Error("failed to fetch orvel campaigns: " + error.Message);
                Fail();
            }));
    }

    void ChooseApp(PartnerApps pApps)
    {
        // An empty list is treated like a failed request, which also keeps the random pick below
        // from indexing into nothing.
        if (pApps.apps.Count == 0)
        {
            Log.Error("orvel response returned 0 apps to display");
            Fail();
            return;
        }
        app = OrvelOfferApp.From(pApps.apps[Random.Range(0, pApps.apps.Count)]);
        Display(app);
        if (partnerAppWidget != null) partnerAppWidget.app = app;
    }

    void Fail()
    {
        // Closes without regard to canClose: the countdown holds back only the button and the back
        // press.
        CloseWithCallbacks();
        Corvana.Get()?.ShowGenericErrorDialog();
    }

    void Display(IRewardedApp pApp)
    {
        Events.AppRecommendation.OnShown?.Invoke(pApp);
        StartCoroutine(LoadMedia(pApp));
        if (TitleText != null) TitleText.text = "<size=70>YOU PLAY, WE PAY!</size>";
        if (ContentText != null) ContentText.text = "PLAY & EARN UP TO";
        if (InstalledAppText != null) InstalledAppText.text = pApp.name;
        if (Prize != null)
        {
            // Halves round up for positive amounts: 0.125 becomes 0.13, where the default rounding
            // to even would give 0.12.
            var perMinute = Math.Round(OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(pApp.rewardConfig), 2,
                MidpointRounding.AwayFromZero);
            Prize.text = Corvana.Player?.CurrencySymbol + " " + string.Format("{0:N2}", perMinute) + "/min";
        }
        // Added only now that an app is chosen, so earlier taps have nothing to open.
        Video?.onClick.AddListener(SendToPartnerApp);
        InstallButton?.onClick.AddListener(SendToPartnerApp);
    }

    /// <summary>
    /// Loads strictly in order, and a failed banner or icon ends the routine: the loading indicator
    /// goes, no video is prepared and no view is reported. The texts and buttons set by Display
    /// stay usable.
    /// </summary>
    IEnumerator LoadMedia(IRewardedApp pApp)
    {
        var banner = Tools.DownloadTextureAsync(pApp.landscapeImageUrl);
        yield return banner;
        if (!banner.IsCompletedSuccessfully)
        {
            Show(Loading, false);
            yield break;
        }
        var videoArea = Video?.GetComponent<RawImage>();
        if (videoArea != null) ShowWhole(videoArea, banner.Result);

        var icon = Tools.DownloadTextureAsync(pApp.iconUrl);
        yield return icon;
        if (!icon.IsCompletedSuccessfully)
        {
            Show(Loading, false);
            yield break;
        }
        if (AppIcon != null) AppIcon.texture = icon.Result;

        if (OrvelSdkHelper.IsOrvelNullString(pApp.videoUrl))
        {
            Show(videoPlayer, false);
            Show(Loading, false);
        }
        else if (videoPlayer != null)
        {
            // The loading indicator stays on from here until OnVideoPrepared hides it.
            Show(videoPlayer, true);
            videoPlayer.url = pApp.videoUrl;
            videoPlayer.Prepare();
            videoPlayer.prepareCompleted += OnVideoPrepared;
            videoPlayer.loopPointReached += OnVideoEnd;
            videoPlayer.errorReceived += OnVideoError;
        }

        // Reported once both pictures are in, without waiting for the video to be prepared or
        // played.
        OrvelSdkHelper.ExecuteView(pApp,
            () => Dispatcher.RunOnMainThread(() => Log.Debug("executed view event for " + pApp.name)),
            _ => Dispatcher.RunOnMainThread(() =>
            {
                // A dialog whose scene is gone has nobody to tell.
                if (!this.IsLive()) return;
                Corvana.Get()?.ShowGenericErrorDialog();
                Log.Error("failed to execute view event for " + pApp.name);
            }),
            () => { });
    }

    void OnVideoPrepared(VideoPlayer pSource)
    {
        // Frees the previous target before its only reference is overwritten.
        videoTarget?.Release();
        videoTarget = new RenderTexture(VideoSize, VideoSize, 0);
        pSource.targetTexture = videoTarget;
        videoWaitsForFrame = true;
        Show(Loading, false);
        pSource.Play();
    }

    void ShowVideo()
    {
        videoWaitsForFrame = false;
        var videoArea = Video?.GetComponent<RawImage>();
        if (videoArea == null) return;
        videoArea.texture = videoTarget;
        videoArea.uvRect = new Rect(0, 0, 1, 1);
        // Cover fills the square with the video, where the banner was fitted whole.
        videoArea.fit = PictureFit.Cover;
    }

    void OnVideoError(VideoPlayer pSource, string pMessage)
    {
        Log.Error("failed to load video: " + pMessage);
        Fail();
    }

    void OnVideoEnd(VideoPlayer pSource)
    {
        // Raised before closing, so listeners hear of the finished video ahead of the closed
        // event. A video shorter than the countdown closes the dialog early.
        if (app != null) Events.AppRecommendation.OnVideoFinished?.Invoke(app);
        pSource.Stop();
        CloseWithCallbacks();
    }

    // Counting the taps keeps the click report's figure meaningful; the report carries the taps before this one.
    void SendToPartnerApp()
    {
        if (app == null) return;
        videoPlayer?.Pause();
        Events.AppRecommendation.OnAppClicked?.Invoke(app, NumAppsClicked);
        // Nothing waits for the click report, and its callbacks are empty, so a failure neither
        // holds the dialog open nor shows an error.
        OrvelSdkHelper.ExecuteClick(app, () => { }, _ => { }, () => { });
        NumAppsClicked++;
        CloseWithCallbacks();
    }

    /// <summary>Shows the whole banner in the square, unstretched: the app's name on it stays readable.</summary>
    static void ShowWhole(RawImage pArea, Texture pPicture)
    {
        pArea.texture = pPicture;
        pArea.uvRect = new Rect(0, 0, 1, 1);
        pArea.fit = PictureFit.Fit;
    }

    static void Show(GameObject? pObject, bool pVisible) => pObject?.SetActive(pVisible);

    /// <summary>
    /// Switches the component's whole object, so everything else on it appears and disappears too;
    /// an unassigned reference is skipped.
    /// </summary>
    static void Show(Component? pComponent, bool pVisible) => pComponent?.gameObject.SetActive(pVisible);
}
