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

    /// <summary>The list of partner app entries, inside <see cref="Content"/> after any special offers.</summary>
    public VirtualList? List;
    public GameObject? PartnerAppPrototype;
    public GameObject? InstalledAppPrototype;
    public ScrollRect? ScrollRect;

    /// <summary>Shown while the lists load, so the player sees that something is coming.</summary>
    public GameObject? loadingSpinner;

    public BeforeDisplayAppsDelegate? onBeforeDisplayApps;
    public Action<List<IRewardedApp>>? onInstalledAppsUpdated;
    public Action<List<IRewardedApp>>? onOfferAppsUpdated;
    public Action<RectTransform>? onPopulateSpecialOffers;
    /// <summary>
    /// Arguments are the entry's place among all app entries, its index in its own list, and the
    /// widget, whose app is already set.
    /// </summary>
    public Action<int, int, PartnerAppWidget>? onInstalledWidgetCreated;
    public Action<int, int, PartnerAppWidget>? onOfferWidgetCreated;

    readonly List<IRewardedApp> installedApps = new(), offerApps = new();
    bool isLoadingInstalledApps, finishedLoadingInstalledApps, isLoadingOfferApps, finishedLoadingOfferApps;
    readonly StopWatch retryTimer = new(), loadTimer = new();
    // The error dialog was shown for the current run of failed offer requests.
    bool showedError;

    // Entries for the next rebuild are copied a few per frame beforehand, as many as the list shows at once, so
    // the rebuild only puts them in place.
    const int EntriesPreparedPerFrame = 8;
    readonly CopyStock preparedOffers = new(), preparedInstalled = new();

    int installedShown;
    // Which games of the current rebuild have reported their view.
    bool[] viewed = Array.Empty<bool>();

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

    /// <summary>
    /// Ending the session lets the next opening send the first-impression event again.
    /// </summary>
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
        // Returning before the loading flag is set lets Update try again a second later, until the
        // SDK is ready.
        if (!Orvel.IsInitialized()) return;
        isLoadingInstalledApps = true;
        var player = Corvana.Player;
        // Answers are moved to the main thread because the handlers change lists and flags that
        // Update and the rebuild use too.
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
        // Whichever list finishes second gets past this check: with installed apps in after 0.4 s
        // and offers after 1.1 s, only the offers' call goes on.
        if (!finishedLoadingInstalledApps || !finishedLoadingOfferApps) return;
        // Listeners get the offers before onBeforeDisplayApps has filtered them for this rebuild.
        Events.Offerwall.OnLoaded?.Invoke(offerApps, loadTimer.Elapsed());
        // A closed screen rebuilds at its next opening, when both lists have been asked again.
        if (isActiveAndEnabled) this.ExecuteNextFrame(RecreateUi);
    }

    /// <summary>
    /// Rebuilds the list from the current lists: special offers, installed apps, then offers. Only the entries in
    /// view and a margin around it are made; the list moves them to other games as it scrolls, and the widget
    /// hooks are called each time an entry starts showing a game.
    /// </summary>
    public void RecreateUi()
    {
        if (PartnerAppPrototype == null)
        {
            Debug.LogError(this + ".PartnerAppPrototype is null!");
            return;
        }
        onBeforeDisplayApps?.Invoke(installedApps, offerApps);
        if (loadingSpinner != null) loadingSpinner.SetActive(false);
        if (Content == null || List == null) return;
        List.Clear();
        DestroyAllButList();
        onPopulateSpecialOffers?.Invoke(Content);
        List.transform.SetAsLastSibling();

        installedShown = showInstalledApps && InstalledAppPrototype != null ? installedApps.Count : 0;
        int offersShown = offerApps.Count;
        if (installedShown > 0 && !HasWidget(InstalledAppPrototype!))
        {
            Debug.LogError(this + ".InstalledAppPrototype does not contain a PartnerAppWidget component at root level!");
            offersShown = installedShown = 0;
        }
        else if (offersShown > 0 && !HasWidget(PartnerAppPrototype))
        {
            Debug.LogError(this + ".PartnerAppPrototype does not contain a PartnerAppWidget component at root level!");
            offersShown = 0;
        }
        if (viewed.Length < installedShown + offersShown) viewed = new bool[installedShown + offersShown];
        Array.Clear(viewed);
        List.copyTemplate ??= CopyEntry;
        List.Show(installedShown + offersShown, TemplateOf, ShowEntry, HideEntry);
        if (ScrollRect != null)
        {
            ScrollRect.StopMovement();
            ScrollRect.horizontalNormalizedPosition = 0;
            ScrollRect.verticalNormalizedPosition = 1;
        }
    }

    static bool HasWidget(GameObject template) => template.GetComponent<PartnerAppWidget>() != null;

    void DestroyAllButList()
    {
        for (int i = Content!.childCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i);
            if (child != List!.transform) Destroy(child.gameObject);
        }
    }

    GameObject CopyEntry(GameObject template, Transform list) =>
        (template == PartnerAppPrototype ? preparedOffers : preparedInstalled).Take(template, list);

    GameObject TemplateOf(int index) => index < installedShown ? InstalledAppPrototype! : PartnerAppPrototype!;

    /// <summary>An entry starts showing the game of that index: installed apps first, then the offers.</summary>
    void ShowEntry(int index, GameObject entry)
    {
        var widget = entry.GetComponent<PartnerAppWidget>()!;
        // A game reports its view once per rebuild, whichever entry shows it.
        widget.IsViewEventTriggered = viewed[index];
        if (index < installedShown)
        {
            widget.position = 0;
            widget.app = installedApps[index];
            onInstalledWidgetCreated?.Invoke(index, index, widget);
            return;
        }
        int offer = index - installedShown;
        widget.position = offer;
        widget.app = offerApps[offer];
        onOfferWidgetCreated?.Invoke(index, offer, widget);
    }

    void HideEntry(int index, GameObject entry)
    {
        var widget = entry.GetComponent<PartnerAppWidget>()!;
        viewed[index] |= widget.IsViewEventTriggered;
        widget.Recycle();
    }

    void PrepareEntries()
    {
        int window = List != null ? List.mostShown : 0;
        int made = preparedInstalled.Fill(InstalledAppPrototype, showInstalledApps ? Math.Min(installedApps.Count, window) : 0,
            EntriesPreparedPerFrame);
        preparedOffers.Fill(PartnerAppPrototype, Math.Min(offerApps.Count, window), EntriesPreparedPerFrame - made);
    }

    void ShowLoading()
    {
        if (loadingSpinner != null) loadingSpinner.SetActive(true);
    }
}
