namespace Velmora.Corvana;

/// <summary>
/// "Missing coins?": the recent sessions of one partner game, each with the time the phone saw and the time the
/// vendor counted. The player picks the sessions that fell short and sends; the vendor answers each claim at once
/// and the sheet shows how each ended. Coins a claim credits come through the wallet as play time's do.
/// </summary>
public sealed class MissingCoinsSheet : Behaviour
{
    /// <summary>The sessions listed, newest first.</summary>
    public const int ListedSessions = 10;

    public const string Send = "Send claim", Done = "Done";

    public Text? title;
    /// <summary>Says what the sheet waits for, why it is empty, or what the claims brought.</summary>
    public Text? status;
    public RectTransform? Content;
    public GameObject? RowTemplate;
    public GameObject? loadingSpinner;
    public Text? primaryCaption;

    /// <summary>The phone's clock, for "Today" and "Yesterday"; tests set their own.</summary>
    public static TimeProvider clock = TimeProvider.System;

    readonly List<ClaimSessionWidget> widgets = new();
    IRewardedApp? app;
    DialogBase? dialog;
    int opening, unanswered;
    bool answered, anyFailed;
    long coinsCredited;

    public DialogBase Dialog => dialog ??= GetComponent<DialogBase>()!;

    /// <summary>The scene's sheet, built hidden with the other dialogs.</summary>
    public static MissingCoinsSheet? Find() =>
        FindObjectsOfType<MissingCoinsSheet>(includeInactive: true).FirstOrDefault(s => s.IsLive());

    /// <summary>The game's sessions as the sheet shows them.</summary>
    public IReadOnlyList<ClaimSessionWidget> rows => widgets;

    public IRewardedApp? game => app;

    protected internal override void Awake()
    {
        Dialog.OnNavigateBack += Close;
        Dialog.PrimaryButton?.onClick.AddListener(OnPrimary);
        Dialog.SecondaryButton?.onClick.AddListener(Close);
    }

    protected internal override void OnEnable() => ShowButtons();

    /// <summary>Lists the game's sessions and shows the sheet (after any dialog that shows now).</summary>
    public void Open(IRewardedApp pApp)
    {
        app = pApp;
        int thisOpening = ++opening;
        answered = anyFailed = false;
        unanswered = 0;
        coinsCredited = 0;
        ClearRows();
        if (title != null) title.text = $"Missing coins in {pApp.name}?";
        SetStatus("");
        if (loadingSpinner != null) loadingSpinner.SetActive(true);
        Dialog.Show();
        ShowButtons();
        var packageName = pApp.packageName;
        Task.Run(() => RecordsOf(packageName)).ContinueWith(answer => Dispatcher.RunOnMainThread(() =>
        {
            if (thisOpening != opening || !this.IsLive()) return;
            if (loadingSpinner != null) loadingSpinner.SetActive(false);
            if (answer.IsCompletedSuccessfully)
                List(ClaimSessionRow.Match(DeviceUsage.Sessions(packageName), answer.Result.sessions, answer.Result.claims, ListedSessions));
            else
            {
                Log.Error("claims: sessions of " + packageName + " not loaded: " + answer.Exception!.GetBaseException().Message);
                SetStatus(ClaimTexts.LoadFailed);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>The vendor's sessions of the game and the player's claims, asked together.</summary>
    static async Task<(IReadOnlyList<OrvelCountedSession> sessions, IReadOnlyList<OrvelClaim> claims)> RecordsOf(string packageName)
    {
        var sessions = Orvel.RequestCountedSessions(packageName);
        var claims = Orvel.RequestClaims();
        return (await sessions, await claims);
    }

    void List(List<ClaimSessionRow> sessions)
    {
        Log.Debug($"claims: {sessions.Count} sessions of {app!.packageName} listed");
        if (sessions.Count == 0) SetStatus(ClaimTexts.NothingToClaim);
        if (Content == null || RowTemplate == null) return;
        var now = clock.GetUtcNow();
        foreach (var session in sessions)
        {
            var widget = Instantiate(RowTemplate, Content).GetComponent<ClaimSessionWidget>()!;
            widget.Show(session, now);
            widget.onPicked += _ => ShowButtons();
            widgets.Add(widget);
        }
        ShowButtons();
    }

    void ClearRows()
    {
        widgets.Clear();
        Content?.DestroyAllChildren();
    }

    void OnPrimary()
    {
        if (answered) Close();
        else SendPicked();
    }

    /// <summary>Sends a claim for every picked session; each row shows its answer as it comes.</summary>
    void SendPicked()
    {
        var picked = widgets.Where(w => w.picked).ToList();
        if (picked.Count == 0 || app == null) return;
        int thisOpening = opening;
        unanswered = picked.Count;
        anyFailed = false;
        SetStatus("Sending your claim…");
        foreach (var widget in picked)
        {
            var session = widget.row!.phone;
            widget.ShowSending();
            Log.Debug($"claims: {widget.row.claimId} sent for {session.seconds} s of {session.packageName}");
            Task.Run(() => Orvel.SendClaim(widget.row.claimId, session.packageName, session.sessionId, session.startedAt,
                    session.endedAt, session.seconds))
                .ContinueWith(answer => Dispatcher.RunOnMainThread(() => Answered(thisOpening, widget, answer)), TaskScheduler.Default);
        }
        ShowButtons();
    }

    void Answered(int thisOpening, ClaimSessionWidget widget, Task<OrvelClaim> answer)
    {
        if (answer.IsCompletedSuccessfully)
        {
            var claim = answer.Result;
            Log.Debug($"claims: {claim.claimId} {claim.status}: {claim.secondsCounted} s, {claim.coins} coins");
            ClaimWatch.Sent(claim);
            // The coins come through the wallet whether the sheet still shows or not.
            if (claim.coins > 0) CoinsCredited(claim);
            if (thisOpening != opening || !widget.IsLive()) return;
            coinsCredited += claim.coins;
            widget.ShowOutcome(claim);
        }
        else
        {
            Log.Error("claims: not sent: " + answer.Exception!.GetBaseException().Message);
            anyFailed = true;
            if (thisOpening != opening || !widget.IsLive()) return;
            widget.Show(widget.row!, clock.GetUtcNow());
        }
        if (thisOpening != opening || --unanswered > 0) return;
        // A claim that did not get through can be picked and sent again; its id stays the same.
        answered = !anyFailed;
        SetStatus(anyFailed ? ClaimTexts.SendFailed : coinsCredited > 0 ? $"{ClaimTexts.Coins(coinsCredited)} are on their way to you." : "");
        ShowButtons();
    }

    /// <summary>Send is usable with a session picked and nothing on its way; once answered it reads Done.</summary>
    void ShowButtons()
    {
        var primary = Dialog.PrimaryButton;
        if (primary == null) return;
        if (primaryCaption != null) primaryCaption.text = answered ? Done : Send;
        primary.interactable = answered || unanswered == 0 && widgets.Any(w => w.picked);
        if (Dialog.SecondaryButton != null) Dialog.SecondaryButton.gameObject.SetActive(!answered);
    }

    /// <summary>
    /// The wallet booked the claim's coins before the vendor answered: the balance is fetched at once rather than at
    /// the polling's first step, and polled on until it shows them.
    /// </summary>
    public static void CoinsCredited(OrvelClaim pClaim)
    {
        Events.Claims.OnCoinsCredited?.Invoke(pClaim);
        WalletManager.TryUpdatingPlayerBalance();
        if (WalletManager.Initialized) WalletManager.UpdatePlayerBalance();
    }

    void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        Dialog.Close();
    }
}
