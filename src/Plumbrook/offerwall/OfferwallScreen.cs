namespace Velmora.Corvana;

/// <summary>
/// The list of partner apps: installed ones above the offers, each with its reward per minute. Both lists are
/// asked from the offerwall SDK once a second until they have arrived, then the list is rebuilt. Opening, loading,
/// taps and entries seen on screen are reported through the event hub.
/// </summary>
public class OfferwallScreen : Behaviour
{
    public bool closeOnNavigateBack = true;
    public bool showInstalledApps = true;

    public RectTransform? Content;
    public GameObject? PartnerAppPrototype;
    public GameObject? InstalledAppPrototype;
    public ScrollRect? ScrollRect;

    /// <summary>Shown while the lists load, so the player sees that something is coming.</summary>
    public GameObject? loadingSpinner;

    public BeforeDisplayAppsDelegate? onBeforeDisplayApps;
    public Action<List<IRewardedApp>>? onInstalledAppsUpdated;
    public Action<List<IRewardedApp>>? onOfferAppsUpdated;
    public Action<RectTransform>? onPopulateSpecialOffers;
    public Action<int, int, PartnerAppWidget>? onInstalledWidgetCreated;
    public Action<int, int, PartnerAppWidget>? onOfferWidgetCreated;

    readonly List<IRewardedApp> installedApps = new(), offerApps = new();
    bool isLoadingInstalledApps, finishedLoadingInstalledApps, isLoadingOfferApps, finishedLoadingOfferApps;
    readonly StopWatch retryTimer = new(), loadTimer = new();
    // The error dialog was shown for the current run of failed offer requests.
    bool showedError;

    // Entries for the next rebuild are copied a few per frame beforehand, as many as the lists now hold, so the
    // rebuild only puts them in place.
    const int EntriesPreparedPerFrame = 8;
    readonly CopyStock preparedOffers = new(), preparedInstalled = new();

    public IReadOnlyList<IRewardedApp> InstalledApps => installedApps;
    public IReadOnlyList<IRewardedApp> OfferApps => offerApps;

    protected internal override void OnEnable()
    {
        OrvelSdkHelper.StartSession();
        Events.Offerwall.OnOpen?.Invoke();
        finishedLoadingInstalledApps = finishedLoadingOfferApps = false;
        showedError = false;
        loadTimer.Restart();
        ShowLoading();
    }

    protected internal override void OnDisable() => OrvelSdkHelper.EndSession();

    protected internal override void Update()
    {
        if (closeOnNavigateBack && this.BackPressed()) Close();
        PrepareEntries();
        if (!retryTimer.Every(1f)) return;
        if (!finishedLoadingInstalledApps && !isLoadingInstalledApps) FetchInstalledApps();
        if (!finishedLoadingOfferApps && !isLoadingOfferApps) FetchOfferApps();
    }

    /// <summary>Back from another app: both lists are asked again within a second.</summary>
    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        finishedLoadingInstalledApps = finishedLoadingOfferApps = false;
    }

    public void Close()
    {
        var player = Corvana.Player;
        if (player != null)
        {
            player.GamePlayPaused = false;
            player.Save();
        }
        gameObject.SetActive(false);
    }

    void FetchInstalledApps()
    {
        if (!Orvel.IsInitialized()) return;
        isLoadingInstalledApps = true;
        var player = Corvana.Player;
        Orvel.RequestInstalledPartnerApps(player?.Network ?? "", player?.Channel ?? "",
            apps => Dispatcher.RunOnMainThread(() => InstalledAppsArrived(apps)),
            error => Dispatcher.RunOnMainThread(() => InstalledAppsFailed(error)));
    }

    void InstalledAppsArrived(PartnerApps pApps)
    {
        if (!this.IsLive()) return;
        installedApps.Clear();
        foreach (var app in pApps.apps) installedApps.Add(OrvelOfferApp.From(app));
        onInstalledAppsUpdated?.Invoke(installedApps);
        finishedLoadingInstalledApps = true;
        isLoadingInstalledApps = false;
        CompleteLoading();
    }

    // The installed list keeps what it had and is not asked again until the next opening or return to the app.
    void InstalledAppsFailed(Exception pError)
    {
        if (!this.IsLive()) return;
        finishedLoadingInstalledApps = true;
        isLoadingInstalledApps = false;
        Log.Debug("failed to fetch installed orvel apps: " + pError.Message);
        CompleteLoading();
    }

    void FetchOfferApps()
    {
        if (!Orvel.IsInitialized()) return;
        isLoadingOfferApps = true;
        Orvel.InitWebView();
        var player = Corvana.Player;
        Orvel.RequestPartnerApps(player?.Network ?? "", player?.Channel ?? "",
            apps => Dispatcher.RunOnMainThread(() => OfferAppsArrived(apps)),
            error => Dispatcher.RunOnMainThread(() => OfferAppsFailed(error)));
    }

    void OfferAppsArrived(PartnerApps pApps)
    {
        if (!this.IsLive()) return;
        offerApps.Clear();
        foreach (var app in pApps.apps) offerApps.Add(OrvelOfferApp.From(app));
        if (showedError)
        {
            showedError = false;
            Corvana.Get()?.HideGenericErrorDialog();
        }
        onOfferAppsUpdated?.Invoke(offerApps);
        Log.Debug(string.Format("fetched {0} partner apps", offerApps.Count));
        if (offerApps.Count >= 1) OrvelSdkHelper.SendEvent(Orvel.EVENT_CAMPAIGNS_SHOWN);
        finishedLoadingOfferApps = true;
        isLoadingOfferApps = false;
        CompleteLoading();
    }

    // Asked again next second, behind the error dialog: it shows once for a run of failures, not once a second,
    // and goes by itself when an answer comes.
    void OfferAppsFailed(Exception pError)
    {
        if (!this.IsLive()) return;
        isLoadingOfferApps = false;
        Log.Error("failed to fetch orvel campaigns: " + pError.Message);
        if (showedError) return;
        showedError = true;
        Corvana.Get()?.ShowGenericErrorDialog();
    }

    void CompleteLoading()
    {
        if (!finishedLoadingInstalledApps || !finishedLoadingOfferApps) return;
        Events.Offerwall.OnLoaded?.Invoke(offerApps, loadTimer.Elapsed());
        // A closed screen rebuilds at its next opening, when both lists have been asked again.
        if (isActiveAndEnabled) this.ExecuteNextFrame(RecreateUi);
    }

    /// <summary>Rebuilds the list from the current lists: special offers, installed apps, then offers.</summary>
    public void RecreateUi()
    {
        if (PartnerAppPrototype == null)
        {
            Debug.LogError(this + ".PartnerAppPrototype is null!");
            return;
        }
        onBeforeDisplayApps?.Invoke(installedApps, offerApps);
        if (loadingSpinner != null) loadingSpinner.SetActive(false);
        if (Content == null) return;
        Content.DestroyAllChildren();
        onPopulateSpecialOffers?.Invoke(Content);

        int installedShown = 0;
        if (showInstalledApps && InstalledAppPrototype != null)
        {
            for (int i = 0; i < installedApps.Count; i++)
            {
                var widget = preparedInstalled.Take(InstalledAppPrototype, Content).GetComponent<PartnerAppWidget>();
                if (widget == null)
                {
                    Debug.LogError(this + ".InstalledAppPrototype does not contain a PartnerAppWidget component at root level!");
                    return;
                }
                widget.app = installedApps[i];
                installedShown++;
                onInstalledWidgetCreated?.Invoke(i, i, widget);
            }
        }
        for (int j = 0; j < offerApps.Count; j++)
        {
            var widget = preparedOffers.Take(PartnerAppPrototype, Content).GetComponent<PartnerAppWidget>();
            if (widget == null)
            {
                Debug.LogError(this + ".PartnerAppPrototype does not contain a PartnerAppWidget component at root level!");
                return;
            }
            widget.app = offerApps[j];
            widget.position = j;
            onOfferWidgetCreated?.Invoke(installedShown + j, j, widget);
        }
        if (ScrollRect != null)
        {
            ScrollRect.StopMovement();
            ScrollRect.horizontalNormalizedPosition = 0;
            ScrollRect.verticalNormalizedPosition = 1;
        }
    }

    void PrepareEntries()
    {
        int made = preparedInstalled.Fill(InstalledAppPrototype, showInstalledApps ? installedApps.Count : 0,
            EntriesPreparedPerFrame);
        preparedOffers.Fill(PartnerAppPrototype, offerApps.Count, EntriesPreparedPerFrame - made);
    }

    void ShowLoading()
    {
        if (loadingSpinner != null) loadingSpinner.SetActive(true);
    }
}
