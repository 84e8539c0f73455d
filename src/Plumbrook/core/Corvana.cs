using Plumbrook.Backend;
using Velmora.Backend;
using Velmora.Frontend;

namespace Velmora.Corvana;

/// <summary>
/// The kit's singleton, placed once in the main scene with the kit's screens and dialogs as its children.
/// At wake-up it checks its configuration and wires the event logging and the backends; on every
/// <see cref="Init"/> (each focus gain) it shows the loading overlay, runs the start-up graph over the
/// tracking SDK, the forced-update check, the offerwall SDK and the wallet, and reports back. It also owns
/// the error dialogs, the onboarding chain and the two consent queries.
/// </summary>
public sealed class Corvana : Behaviour
{
    public const string LoadingOverlayResource = "Corvana Loading Overlay";
    public const string EventSystemResource = "Corvana EventSystem";

    // Configuration
    public EnvironmentConfig? SandboxConfig;
    public EnvironmentConfig? ProductionConfig;

    /// <summary>Dialogs will be displayed in order top to bottom.</summary>
    public OnboardingDialog?[] OnboardingDialogs = Array.Empty<OnboardingDialog?>();

    // Configuration (Optional)
    public GameObject? GeneralError;
    public GameObject? FatalError;

    /// <summary>Full-screen loading overlay; made from its resource on first use when not set.</summary>
    public GameObject? loadingOverlay;

    /// <summary>Found among the kit's children at wake-up.</summary>
    public DialogBase? PayoutScreen;
    public DialogBase? Offerwall;

    // Internal Dependencies
    /// <summary>The UI root under which the loading overlay is made.</summary>
    public GameObject? UiMainCanvas;

    bool scoutlineInitialized;

    // A start-up whose wallet or offerwall step failed still ends in success, so onboarding goes on; the player
    // learns of it once the chain has ended, and the error dialog's button runs start-up again.
    bool servicesFailed;
    bool showingStartupError;
    Action? retrySuccess, retryFailure;

    public static Corvana? Instance { get; private set; }
    public static PlayerBase? Player { get; private set; }
    public static bool IsInitialized { get; private set; }

    /// <summary>The running start-up is the error dialog's retry: its end of onboarding is no return to the app.</summary>
    public static bool IsRetryingStartup { get; private set; }

    public static Corvana? Get() => Instance;

    /// <summary>The development-build flag, read on every call.</summary>
    public static bool isDebug => Application.isDebugBuild;

    /// <summary>The active environment: sandbox in a development build, production otherwise.</summary>
    public static EnvironmentConfig Config =>
        (Instance ?? throw new InvalidOperationException("Corvana is not in the scene: no configuration")).m_Config
        ?? throw new InvalidOperationException($"no {(isDebug ? "sandbox" : "production")} configuration record");

    public EnvironmentConfig? m_Config => isDebug ? SandboxConfig : ProductionConfig;

    /// <summary>The offerwall SDK's own consent once it runs; the player record's before.</summary>
    public static bool ToSAccepted => Orvel.IsInitialized() ? Orvel.HasAcceptedTOS() : Player?.HasToSAccepted == true;

    /// <summary>Granted unless the running offerwall SDK says otherwise.</summary>
    public static bool HasAppUsagePermission => !Orvel.IsInitialized() || Orvel.HasAcceptedUsagePermission();

    protected internal override void Awake()
    {
        Dispatcher.Initialize();
        if (Instance != null && Instance.IsLive())
        {
            Destroy(gameObject);
            return;
        }
        // The engine's way of saying "the display's refresh rate": the host asks the monitor for it.
        Application.targetFrameRate = -1;
        Instance = this;
        HideLoadingOverlay();
        DontDestroyOnLoad(gameObject);
        if (m_Config == null)
        {
            Log.ErrorInEveryBuild(
                $"Corvana cannot start: the {(isDebug ? "sandbox" : "production")} configuration record is missing");
            return;
        }
        Events.SetupDefaultEventLogging();
        Debug.Log(isDebug ? "DEV" : "PROD");
        SetBackendKeys();
        // Local services that were missing at start and can be reached now: the clients are pointed at them.
        LocalServices.Settled += PointClientsAgain;
        FindPayoutScreen();
        FindOfferwall();
        Events.Onboarding.onEnd += ShowStartupErrorIfAny;
        GenericErrorDialog.ToMainScreen += RetryStartupAfterError;
    }

    /// <summary>The first payout screen among the kit's descendants, active or not, when its object is a dialog.</summary>
    void FindPayoutScreen()
    {
        var screen = gameObject.GetComponentInChildren<PayoutScreen>(includeInactive: true);
        if (screen != null) PayoutScreen = screen.GetComponent<DialogBase>();
    }

    /// <summary>The first offerwall screen among the kit's children, asleep or not, when it carries a dialog base.</summary>
    void FindOfferwall()
    {
        var screen = GetComponentInChildren<OfferwallScreen>(includeInactive: true);
        if (screen != null) Offerwall = screen.GetComponent<DialogBase>();
    }

    // A kit left behind by a scene that was replaced without being destroyed has no say any more.
    void PointClientsAgain()
    {
        if (Instance == this && m_Config != null) SetBackendKeys();
    }

    void SetBackendKeys()
    {
        var config = m_Config!;
        LocalServices.Current?.ApplyTo(config);
        WalletAPI.ApiKey = config.WalletApiKey;
        WalletAPI.BaseUrl = config.WalletBaseUrl;
        PayoutAPI.ApiKey = config.PayoutApiKey;
        PayoutAPI.BaseUrl = config.PayoutBaseUrl;
    }

    protected internal override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        LocalServices.Settled -= PointClientsAgain;
        Events.Onboarding.onEnd -= ShowStartupErrorIfAny;
        GenericErrorDialog.ToMainScreen -= RetryStartupAfterError;
    }

    /// <summary>Starts (or re-runs) start-up with this player record; exactly one callback follows.</summary>
    public static void Init(PlayerBase pPlayer, Action pOnSuccess, Action pOnFailure)
    {
        ArgumentNullException.ThrowIfNull(pPlayer);
        ArgumentNullException.ThrowIfNull(pOnSuccess);
        ArgumentNullException.ThrowIfNull(pOnFailure);
        var kit = Instance;
        if (kit == null)
        {
            pOnFailure();
            Log.Error("Corvana cannot be initialized: its instance is missing from the scene");
            return;
        }
        if (kit.m_Config == null)
        {
            // Wake-up stopped on the missing record: there is no graph to run, so this start-up ends here.
            kit.HideLoadingOverlay();
            pOnFailure();
            Log.Error($"Corvana cannot be initialized: the {(isDebug ? "sandbox" : "production")} configuration record is missing");
            Events.Initialization.onFailure?.Invoke();
            return;
        }
        kit.ForgetStartupError();
        kit.ShowLoadingOverlay();
        Player = pPlayer;
        if (EventSystem.current == null) CopyOfResource(EventSystemResource, kit.transform, "the UI gets no clicks");
        kit.RunInitializers(pOnSuccess, pOnFailure);
    }

    /// <summary>The same with the current record, or a new default one when there is none.</summary>
    public static void Init(Action pOnSuccess, Action pOnFailure) =>
        Init(Player ?? PlayerBase.Create<DefaultPlayer>(), pOnSuccess, pOnFailure);

    void RunInitializers(Action onSuccess, Action onFailure)
    {
        Profiling.Start("corvana");
        var tracking = new Initializer(InitScoutlineSDK);
        var offerwall = new Initializer(InitOrvelSDK);
        var wallet = new Initializer(InitWalletApi);
        var forcedUpdate = new Initializer(ForceUpdateModule.CheckAndHandleAppUpdate);
        var root = new Initializer(static step =>
        {
            Profiling.Start("firebase");
            step.Success();
            Profiling.End("firebase");
        });
        if (Config.InitializationMode == InitType.ONLY_TRACKING)
        {
            root.ContinueWith(tracking, forcedUpdate);
        }
        else
        {
            root.ContinueWith(forcedUpdate, tracking);
            tracking.ContinueWith(wallet, offerwall);
        }
        root.RunAsync(this, () =>
        {
            Profiling.End("corvana");
            if (!IsInitialized)
            {
                IsInitialized = true;
                Events.Session.OnAppOpened?.Invoke();
            }
            HideLoadingOverlay();
            // Remembered before the caller's callback, which may run the whole onboarding chain at once.
            if (wallet.result == Initializer.Result.FAILURE || offerwall.result == Initializer.Result.FAILURE)
                RememberStartupError(onSuccess, onFailure);
            onSuccess();
            Events.Initialization.onSuccess?.Invoke();
        }, () =>
        {
            // Only a root action that raised gets here; the steps' own failures never reach the root.
            HideLoadingOverlay();
            onFailure();
            Events.Initialization.onFailure?.Invoke();
        });
    }

    void InitScoutlineSDK(Initializer step)
    {
        if (scoutlineInitialized)
        {
            step.Success();
            Log.Debug("scoutline sdk already initialized");
            return;
        }
        Log.Debug("init scoutline sdk");
        Profiling.Start("scoutline-sdk");
        Scoutline.RequestAttribution(attribution =>
        {
            Profiling.End("scoutline-sdk");
            var player = Player!;
            player.Uuid = attribution.userId;
            player.Channel = attribution.channel.name;
            player.Network = attribution.network.name;
            player.Save();
            Debug.Log("scoutline SDK: initialized successfully (uuid: " + player.Uuid + ", subId1: " + player.Network +
                      ", subId2: " + player.Channel + ")");
            scoutlineInitialized = true;
            step.Success();
        }, error =>
        {
            Log.Error(error);
            step.Fail();
        });
    }

    static void InitOrvelSDK(Initializer step)
    {
        bool reinitialization = Orvel.IsInitialized();
        Log.Debug("init orvel sdk");
        Profiling.Start("orvel-sdk");
        // The SDK may answer on its own thread; nothing is touched before the hop to the main thread.
        OrvelSdkHelper.Initialize(() => Dispatcher.RunOnMainThread(() =>
        {
            Profiling.End("orvel-sdk");
            if (!reinitialization) Orvel.SendUserEvent(Orvel.EVENT_APP_OPEN);
            Debug.Log("orvel SDK: initialized successfully");
            step.Success();
        }), exception => Dispatcher.RunOnMainThread(() =>
        {
            Log.Error(exception);
            step.Fail();
        }));
    }

    static void InitWalletApi(Initializer step)
    {
        if (string.IsNullOrEmpty(Config.WalletApiKey))
        {
            Log.Debug("wallet api not initialized (no api key set)");
            step.Success();
            return;
        }
        Log.Debug("init wallet api");
        Profiling.Start("wallet-api");
        WalletManager.Init(Player!, () =>
        {
            Profiling.End("wallet-api");
            step.Success();
        }, e =>
        {
            Log.Error("velmora backend init failed", e);
            step.Fail();
        });
    }

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        IsRetryingStartup = false;
        // The chain starts again from the top when focus comes back.
        foreach (var entry in OnboardingDialogs)
        {
            if (entry == null) continue;
            var dialog = entry.GetComponent<DialogBase>();
            if (dialog != null && dialog.gameObject.activeInHierarchy) dialog.Close(pWithoutCallbacks: true);
        }
    }

    void RememberStartupError(Action onSuccess, Action onFailure)
    {
        servicesFailed = true;
        retrySuccess = onSuccess;
        retryFailure = onFailure;
    }

    /// <summary>A new start-up decides afresh; an error dialog left from the last one goes without a retry.</summary>
    void ForgetStartupError()
    {
        servicesFailed = false;
        if (!showingStartupError) return;
        showingStartupError = false;
        if (GeneralError != null) GeneralError.SetActive(false);
    }

    /// <summary>The chain has ended, so no onboarding dialog is open for the error dialog to cover or hide behind.</summary>
    void ShowStartupErrorIfAny()
    {
        if (!servicesFailed || Instance != this) return;
        servicesFailed = false;
        Log.Error("start-up: the wallet or offerwall services did not answer; showing the error dialog");
        showingStartupError = GeneralError != null;
        ShowGenericErrorDialog();
    }

    void RetryStartupAfterError()
    {
        if (!showingStartupError || Instance != this || Player == null) return;
        showingStartupError = false;
        IsRetryingStartup = true;
        Init(Player, retrySuccess!, retryFailure!);
    }

    public void ShowLoadingOverlay()
    {
        if (loadingOverlay == null)
        {
            loadingOverlay = CopyOfResource(LoadingOverlayResource, (UiMainCanvas ?? gameObject).transform,
                "start-up runs without a loading overlay");
            if (loadingOverlay == null) return;
            loadingOverlay.transform.SetAsLastSibling();
        }
        loadingOverlay.SetActive(true);
    }

    /// <summary>A copy of the named template under the parent; without the resource, an error line naming what is lost.</summary>
    static GameObject? CopyOfResource(string pName, Transform pParent, string pLost)
    {
        var template = Resources.Load(pName);
        if (template != null) return Instantiate(template, pParent);
        Log.Error($"no resource \"{pName}\": {pLost}");
        return null;
    }

    public void HideLoadingOverlay()
    {
        if (loadingOverlay != null) loadingOverlay.SetActive(false);
    }

    /// <summary>
    /// For backend errors the player sees. It shows at once, over any dialog, without waiting for its turn; while
    /// it shows, asking again changes nothing.
    /// </summary>
    public void ShowGenericErrorDialog()
    {
        ShowOnTop(GeneralError);
        HideLoadingOverlay();
    }

    /// <summary>Takes the error dialog away once what it reported has come right, without leading anywhere.</summary>
    public void HideGenericErrorDialog()
    {
        if (GeneralError != null) GeneralError.SetActive(false);
    }

    /// <summary>For an unrecoverable error; the dialog's only exit is quitting.</summary>
    public void ShowFatalErrorDialog()
    {
        ShowOnTop(FatalError);
        HideLoadingOverlay();
    }

    static void ShowOnTop(GameObject? dialog)
    {
        if (dialog == null || dialog.activeSelf) return;
        dialog.transform.SetAsLastSibling();
        dialog.SetActive(true);
    }

    /// <summary>Starts the onboarding chain.</summary>
    public static void ShowOnboarding()
    {
        Events.Onboarding.onStart?.Invoke();
        ContinueOnboarding();
    }

    /// <summary>Shows the first onboarding dialog whose condition holds, or ends the chain.</summary>
    public static void ContinueOnboarding()
    {
        if (Instance != null)
        {
            foreach (var entry in Instance.OnboardingDialogs)
            {
                if (entry == null || !entry.ShouldShow()) continue;
                var dialog = entry.GetComponent<DialogBase>();
                if (dialog == null)
                {
                    Log.Error("Onboarding dialog `" + entry.gameObject.name + "` is missing component `DialogBase`!");
                    continue;
                }
                dialog.OnClose -= ContinueOnboarding;
                dialog.OnClose += ContinueOnboarding;
                dialog.Show();
                Events.Onboarding.onDialogShown?.Invoke(entry);
                return;
            }
        }
        Events.Onboarding.onEnd?.Invoke();
    }

    /// <summary>A fresh engine run in the same process (the tests) starts from the process's start state.</summary>
    internal static void ForgetProcessState()
    {
        Instance = null;
        Player = null;
        IsInitialized = false;
        IsRetryingStartup = false;
    }
}
