using Velmora.Corvana;

/// <summary>
/// The house game's screen over the room: the diamond counter, a place for the coin display, the bar towards
/// the next piece, the bottom bar's way to each earning and cash-out screen, and a small menu. Each button
/// opens the screen set for it in the scene; a button whose screen is not set stays visibly disabled.
/// </summary>
public class GameScreen : Behaviour
{
    // Screens the buttons open, set in the scene.
    public DialogBase? offerwall;
    public DialogBase? payouts;
    public DialogBase? usageWallet;
    public DialogBase? appRecommendation;
    public DialogBase? rating;
    /// <summary>Opened by the diamond counter.</summary>
    public DialogBase? progression;
    /// <summary>Opened by the bar towards the next piece.</summary>
    public DialogBase? nextPiece;
    /// <summary>Opened from the menu.</summary>
    public DialogBase? earnings, soundSettings, payoutHistory;

    /// <summary>Moves the room's furniture while the arranging overlay shows.</summary>
    public RoomArranger? arranger;
    public ArrangeOverlay? arrangeOverlay;
    /// <summary>The bars over the room, out of the way while arranging.</summary>
    public GameObject[] bars = Array.Empty<GameObject>();

    /// <summary>Where the coin display goes, in the top bar.</summary>
    public RectTransform? coinDisplaySlot;

    // Internal Dependencies
    public DiamondHolder? diamonds;
    public Button? playButton, cashOutButton, myGamesButton, featuredButton, nextPieceButton;
    public Button? menuButton, rateButton, earningsButton, arrangeButton, soundButton, historyButton, termsButton, privacyButton;
    public Text? versionLabel;
    /// <summary>The menu with what is used less often; a tap beside it closes it.</summary>
    public GameObject? menu;
    public Button? menuBlocker;

    protected internal override void Start()
    {
        Bind(playButton, () => offerwall);
        Bind(cashOutButton, () => payouts);
        Bind(myGamesButton, () => usageWallet);
        Bind(featuredButton, () => appRecommendation);
        Bind(nextPieceButton, () => nextPiece);
        Bind(rateButton, () => rating);
        Bind(earningsButton, () => earnings);
        Bind(soundButton, () => soundSettings);
        Bind(historyButton, () => payoutHistory);
        arrangeButton?.onClick.AddListener(StartArranging);
        termsButton?.onClick.AddListener(() => OpenLink(static config => config.TermsOfServiceUrl));
        privacyButton?.onClick.AddListener(() => OpenLink(static config => config.PrivacyPolicyUrl));
        if (arrangeOverlay != null) arrangeOverlay.OnDone += StopArranging;
        if (versionLabel != null) versionLabel.text = VersionText;
        diamonds?.OnClick.AddListener(() => Open(progression));
        menuButton?.onClick.AddListener(ToggleMenu);
        menuBlocker?.onClick.AddListener(CloseMenu);
        RefreshButtons();
    }

    public static string VersionText => $"Version {Application.version} ({Application.versionCode})";

    protected internal override void OnEnable()
    {
        CloseMenu();
        RefreshButtons();
    }

    protected internal override void OnDisable() => StopArranging();

    protected internal override void Update()
    {
        // The back key closes the menu first, as it would a dialog.
        if (menu != null && menu.activeSelf && Input.backPressed) CloseMenu();
    }

    void Bind(Button? button, Func<DialogBase?> screen) => button?.onClick.AddListener(() => Open(screen()));

    /// <summary>A button can be used exactly when its screen is there.</summary>
    void RefreshButtons()
    {
        SetUsable(playButton, offerwall);
        SetUsable(cashOutButton, payouts);
        SetUsable(myGamesButton, usageWallet);
        SetUsable(featuredButton, appRecommendation);
        SetUsable(nextPieceButton, nextPiece);
        SetUsable(rateButton, rating);
        SetUsable(earningsButton, earnings);
        SetUsable(soundButton, soundSettings);
        SetUsable(historyButton, payoutHistory);
        if (arrangeButton != null) arrangeButton.interactable = arranger != null && arrangeOverlay != null;
    }

    public bool isArranging => arrangeOverlay != null && arrangeOverlay.gameObject.activeSelf;

    void StartArranging()
    {
        CloseMenu();
        if (arranger == null || arrangeOverlay == null) return;
        foreach (var bar in bars) bar.SetActive(false);
        arrangeOverlay.gameObject.SetActive(true);
        arranger.Begin();
    }

    void StopArranging()
    {
        if (!isArranging) return;
        arranger?.End();
        arrangeOverlay!.gameObject.SetActive(false);
        foreach (var bar in bars) bar.SetActive(true);
    }

    void OpenLink(Func<EnvironmentConfig, string> address)
    {
        CloseMenu();
        if (Corvana.Instance?.m_Config is { } config) Application.OpenURL(address(config));
    }

    static void SetUsable(Button? button, DialogBase? screen)
    {
        if (button != null) button.interactable = screen != null;
    }

    void Open(DialogBase? screen)
    {
        CloseMenu();
        if (screen != null) screen.Show();
    }

    void ToggleMenu()
    {
        if (menu != null) menu.SetActive(!menu.activeSelf);
    }

    void CloseMenu()
    {
        if (menu != null) menu.SetActive(false);
    }
}
