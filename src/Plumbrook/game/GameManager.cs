using System.Collections;
using System.Globalization;
using Velmora.Backend;
using Velmora.Corvana;

/// <summary>
/// The house game's controller: turns the player's real-money earnings into diamonds, and diamonds into
/// furniture. It counts the wallet's entries into a persisted total, unlocks the next piece once the diamonds
/// reach its cost, reacts to the kit's lifecycle with dialogs and speech, and asks for a store review once the
/// balance first reaches a payout. It also drives the kit: every focus gain starts the kit and its onboarding.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Diamonds per unit of wallet currency.</summary>
    public const int MoneyToDiamondFactor = 1000;

    public const string PrefsTotal = "pb_progression_total";
    public const string PrefsLastUpdate = "pb_progression_last_update";
    public const string PrefsSpentDiamonds = "pb_progression_spent_diamonds";
    public const string PrefsReviewShown = "pb_review_shown";
    public const string PrefsWelcomeBubble = "displayed_welcome_bubble";
    /// <summary>How many pieces, in unlock order, the player has closed a level-up for.</summary>
    public const string PrefsPiecesSeen = "pb_levelup_pieces_seen";

    /// <summary>How long the room shows before a level-up may open over it.</summary>
    public const float RoomSettleSeconds = 0.6f;

    // Numbers in the store never follow the device's format: a change of language must not change the total.
    const NumberStyles StoredNumber = NumberStyles.Number & ~NumberStyles.AllowThousands;

    public static GameManager? active;

    /// <summary>The sum of every wallet entry counted so far, in wallet currency.</summary>
    public static decimal Total { get; internal set; }

    /// <summary>When the newest counted entry was booked; the minimum date when none was counted.</summary>
    public static DateTime LastUpdate { get; private set; } = DateTime.MinValue;

    /// <summary>A payout succeeded and its speech is still due.</summary>
    public static bool speechSuccessfulPayout;

    /// <summary>A piece was unlocked and its speech is still due.</summary>
    public static Unlockable? speechSuccessfulUnlockable;

    /// <summary>Diamonds spent on purchases; read from and written to the store on every access.</summary>
    public static int SpentDiamonds
    {
        get => PlayerPrefs.GetInt(PrefsSpentDiamonds);
        set
        {
            PlayerPrefs.SetInt(PrefsSpentDiamonds, value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The diamonds the total gives, less those spent; negative when more was spent than the total gives.</summary>
    public static int Diamonds => MoneyToDiamonds(Total) - SpentDiamonds;

    /// <summary>Whether the welcome speech was already due once; reading it marks it as due.</summary>
    public static bool hasSeenWelcomeBubble
    {
        get
        {
            bool seen = PlayerPrefs.HasKey(PrefsWelcomeBubble);
            PlayerPrefs.SetInt(PrefsWelcomeBubble, 1);
            PlayerPrefs.Save();
            return seen;
        }
    }

    // Set in the scene.
    public DialogBase? payouts;
    public DialogBase? progression;
    public DialogBase? levelUp;
    /// <summary>Shown once the balance exceeds the cheapest payout, until the store review was launched.</summary>
    public DialogBase? review;
    /// <summary>The house game's screen, switched on at the end of onboarding.</summary>
    public GameObject? gameCanvas;
    /// <summary>The furniture in unlock order.</summary>
    public List<Unlockable> unlockables = new();

    /// <summary>False until the first end of onboarding in this run.</summary>
    public bool isReturningToApp;

    // The pieces the next level-up presents; filled while the unlock check runs, presented once it is done.
    readonly List<Unlockable> levelUpBatch = new();
    bool unlockingInBatch;
    float roomOnScreenSince = float.PositiveInfinity;
    bool nextPiecePictured;
    int requestsLastFrame = int.MaxValue;

    /// <summary>
    /// The diamonds an amount of money is worth: the amount times 1000, rounded up (any fraction of a thousandth
    /// gives one more diamond). Amounts beyond what 32 bits hold give the largest (or smallest) count instead of
    /// failing, so a huge balance cannot stop a screen from drawing.
    /// </summary>
    public static int MoneyToDiamonds(decimal pAmount)
    {
        const decimal limit = int.MaxValue / (decimal)MoneyToDiamondFactor;
        if (pAmount >= limit) return int.MaxValue;
        if (pAmount <= -limit) return int.MinValue;
        return decimal.ToInt32(decimal.Ceiling(pAmount * MoneyToDiamondFactor));
    }

    protected internal override void Awake()
    {
        if (active != null && active.IsLive())
        {
            Destroy(gameObject);
            return;
        }
        active = this;
        Events.Onboarding.onEnd += ShowBackToAppMessage;
        Events.Onboarding.onEnd += WalletManager.TryUpdatingPlayerBalance;
    }

    protected internal override void OnDestroy()
    {
        if (active != this) return;
        StopListening();
        active = null;
    }

    // The controller lives for the whole run on a phone; here a new engine run may follow in the same process.
    void StopListening()
    {
        Events.Onboarding.onEnd -= ShowBackToAppMessage;
        Events.Onboarding.onEnd -= WalletManager.TryUpdatingPlayerBalance;
        OnDisable();
    }

    protected internal override void OnEnable()
    {
        foreach (var unlockable in unlockables)
            if (unlockable.furniture != null) unlockable.furniture.SetActive(unlockable.isUnlocked);
        Events.Onboarding.onEnd += OnOnboardingFinished;
        Events.Payout.OnSuccessfulPayout += OnPayoutSuccess;
        Events.Dialogs.OnClosed += OnDialogClosed;
        PB_Events.OnUnlockableUnlocked += OnUnlockableUnlocked;
        Events.Claims.OnWaitingClaimDecided += OnClaimDecided;
        Events.Claims.OnCoinsCredited += OnClaimCredited;
        Events.Wallet.onBalanceUpdated += OnBalanceUpdated;
    }

    protected internal override void OnDisable()
    {
        Events.Onboarding.onEnd -= OnOnboardingFinished;
        Events.Payout.OnSuccessfulPayout -= OnPayoutSuccess;
        Events.Dialogs.OnClosed -= OnDialogClosed;
        PB_Events.OnUnlockableUnlocked -= OnUnlockableUnlocked;
        Events.Claims.OnWaitingClaimDecided -= OnClaimDecided;
        Events.Claims.OnCoinsCredited -= OnClaimCredited;
        Events.Wallet.onBalanceUpdated -= OnBalanceUpdated;
    }

    protected internal override void FixedUpdate() => CheckForNewUnlock();

    protected internal override void Update()
    {
        if (!nextPiecePictured) PictureNextPieceWhileWaiting();
    }

    /// <summary>
    /// Renders the next piece's picture, which the game screen's progress bar shows the moment it switches on, in the
    /// frame after start-up sent requests and waits for their answers: rendered there it costs the start less than at
    /// the end of the onboarding, where it held the room up by ten to twenty milliseconds. Requests out before (the
    /// app's own services asked for their health while they start) do not count, since start-up has yet to send its own.
    /// </summary>
    void PictureNextPieceWhileWaiting()
    {
        int requests = HttpClients.requestsInFlight;
        bool sentMeanwhile = requests > requestsLastFrame;
        requestsLastFrame = requests;
        if (!sentMeanwhile || !Application.waitingForWork || !GraphicsDevice.hasContext) return;
        nextPiecePictured = true;
        _ = GetNextUnlockable()?.sprite;
    }

    /// <summary>
    /// Unlocks, once the room is on screen with no dialog open, every next piece the diamonds reach, and presents
    /// them in one level-up dialog together with any piece unlocked while the player was not looking. Nothing is
    /// spent, so the costs are rising thresholds on one count; the dialog holds further unlocks until it closes.
    /// </summary>
    public void CheckForNewUnlock()
    {
        if (DialogBase.activeDialogs > 0 || !RoomIsOnScreen()) return;
        AddUnseenUnlocks();
        unlockingInBatch = true;
        try
        {
            for (var next = GetNextUnlockable(); next != null && Diamonds >= next.diamondCost; next = GetNextUnlockable())
                next.Unlock();
        }
        finally { unlockingInBatch = false; }
        if (levelUpBatch.Count > 0) ShowLevelUp();
    }

    /// <summary>Pieces unlocked and never presented in a level-up the player closed, such as one whose dialog was open at the last quit.</summary>
    void AddUnseenUnlocks()
    {
        int seen = PlayerPrefs.GetInt(PrefsPiecesSeen, -1);
        if (seen < 0)
        {
            // An install from before the count: what it has was seen.
            MarkUnlockedAsSeen();
            return;
        }
        for (int i = seen; i < unlockables.Count && unlockables[i].isUnlocked; i++)
            if (!levelUpBatch.Contains(unlockables[i])) levelUpBatch.Add(unlockables[i]);
    }

    void MarkUnlockedAsSeen()
    {
        int unlocked = 0;
        while (unlocked < unlockables.Count && unlockables[unlocked].isUnlocked) unlocked++;
        PlayerPrefs.SetInt(PrefsPiecesSeen, unlocked);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The room shows, the loading overlay does not, and it has shown for a moment: a level-up never takes the
    /// first taps of a start. Without a game screen set there is nothing to wait for.
    /// </summary>
    bool RoomIsOnScreen()
    {
        if (gameCanvas == null) return true;
        bool loading = Corvana.Instance?.loadingOverlay is { } overlay && overlay.activeInHierarchy;
        if (!gameCanvas.activeInHierarchy || loading)
        {
            roomOnScreenSince = float.PositiveInfinity;
            return false;
        }
        if (float.IsPositiveInfinity(roomOnScreenSince)) roomOnScreenSince = Time.time;
        return Time.time - roomOnScreenSince >= RoomSettleSeconds;
    }

    /// <summary>The first piece, in unlock order, that is still locked.</summary>
    public Unlockable? GetNextUnlockable()
    {
        for (int i = 0; i < unlockables.Count; i++)
            if (!unlockables[i].isUnlocked) return unlockables[i];
        return null;
    }

    /// <summary>The piece just before the first locked one; the last piece once all are unlocked.</summary>
    public Unlockable? GetLastUnlocked()
    {
        Unlockable? last = null;
        for (int i = 0; i < unlockables.Count; i++)
        {
            if (!unlockables[i].isUnlocked) return last;
            last = unlockables[i];
        }
        return last;
    }

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        Corvana.Init(Corvana.Player ?? PlayerBase.Create<DefaultPlayer>(), Corvana.ShowOnboarding,
            static () => Log.Error("Failed initializing corvana."));
    }

    /// <summary>
    /// Reloads the total and brings it up to date with the wallet's entries: only entries booked after the
    /// newest one counted so far are asked for and added, a page at a time, so overlapping runs never count an
    /// entry twice and a long history costs no more than a short one once it is counted.
    /// </summary>
    public void Init(Initializer? pInitializer = null)
    {
        LoadStoredProgress();
        CountNextPage(Corvana.Player?.Uuid ?? "", pInitializer, afterwards: CheckIfFirstPayoutReached);
    }

    /// <summary>Counts what the wallet booked since, as <see cref="Init"/> does, without offering the review meanwhile.</summary>
    void Recount()
    {
        LoadStoredProgress();
        CountNextPage(Corvana.Player?.Uuid ?? "", null, afterwards: null);
    }

    void CountNextPage(string uuid, Initializer? initializer, Action? afterwards)
    {
        WalletAPI.GetWalletListAfter(uuid, LastUpdate, entries =>
        {
            var newestBefore = LastUpdate;
            CountNewEntries(entries ?? Array.Empty<WalletEntry>());
            // Kept in the store after every page, so a run that starts meanwhile reloads what this one counted.
            PlayerPrefs.SetString(PrefsTotal, Total.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetString(PrefsLastUpdate, LastUpdate.ToString("O", CultureInfo.InvariantCulture));
            // Every entry of a page is later than what was asked for; a page that counted nothing is the end.
            if (LastUpdate != newestBefore)
            {
                CountNextPage(uuid, initializer, afterwards);
                return;
            }
            PlayerPrefs.Save();
            PB_Events.OnTotalUpdated?.Invoke();
            afterwards?.Invoke();
            initializer?.Success();
        }, e =>
        {
            Log.Debug("progression: wallet entries not loaded: " + e.Message);
            initializer?.Fail();
        });
    }

    /// <summary>
    /// The stored total and the time of its newest entry. When either cannot be read back, both start over,
    /// so the next answer counts every entry again instead of adding them to a wrong base or twice.
    /// </summary>
    static void LoadStoredProgress()
    {
        if (!PlayerPrefs.HasKey(PrefsTotal)) LastUpdate = DateTime.MinValue;
        else if (decimal.TryParse(PlayerPrefs.GetString(PrefsTotal), StoredNumber, CultureInfo.InvariantCulture, out var total))
            Total = total;
        else
        {
            StartOver(PrefsTotal);
            return;
        }
        if (!PlayerPrefs.HasKey(PrefsLastUpdate)) LastUpdate = DateTime.MinValue;
        else if (TryReadStoredTime(PlayerPrefs.GetString(PrefsLastUpdate), out var lastUpdate)) LastUpdate = lastUpdate;
        else StartOver(PrefsLastUpdate);
    }

    /// <summary>
    /// The round-trip form the store is written in, read by its own quick parser first: the general one spends
    /// several milliseconds readying the culture's date words on its first use, on the way to the room.
    /// </summary>
    static bool TryReadStoredTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time);

    static void StartOver(string unreadableKey)
    {
        Log.Error($"progression: stored {unreadableKey} `{PlayerPrefs.GetString(unreadableKey)}` is unreadable; counting every wallet entry again");
        Total = 0;
        LastUpdate = DateTime.MinValue;
    }

    // The wallet lists its entries oldest first; one listed after a newer one is passed over for good.
    static void CountNewEntries(WalletEntry[] entries)
    {
        foreach (var entry in entries)
        {
            // LastUpdate rises during the walk, so this also passes over entries older than one just counted.
            if (entry == null || !IsLater(entry.CreatedAt, LastUpdate)) continue;
            Total += (decimal)entry.Amount;
            LastUpdate = entry.CreatedAt;
        }
    }

    // Times with an offset arrive as local times; compare everything on one clock.
    static bool IsLater(DateTime a, DateTime b) =>
        (a.Kind == DateTimeKind.Local ? a.ToUniversalTime() : a) > (b.Kind == DateTimeKind.Local ? b.ToUniversalTime() : b);

    /// <summary>
    /// Offers the store review once the balance is above the cheapest payout, until a review was launched.
    /// </summary>
    public void CheckIfFirstPayoutReached()
    {
        if (PlayerPrefs.HasKey(PrefsReviewShown)) return;
        PayoutAPI.GetPayoutOptions(Corvana.Player?.Uuid ?? "", categories =>
        {
            var lowest = LowestPayout(categories);
            var player = Corvana.Player;
            if (lowest == null || player == null || player.Currency <= lowest.Value || review == null) return;
            if (AnotherDialogIsOpen()) StartReviewWait();
            else ShowReview();
        }, static _ => { });
    }

    bool reviewWaiting;

    // A dialog never opens over another one (the payout's receipt, a level-up): the review waits for them to close.
    bool AnotherDialogIsOpen() => DialogBase.activeDialogs > (review!.gameObject.activeSelf ? 1 : 0);

    void StartReviewWait()
    {
        if (reviewWaiting) return;
        reviewWaiting = true;
        StartCoroutine(ShowReviewOnceFree());
    }

    IEnumerator ShowReviewOnceFree()
    {
        yield return new WaitUntil(() => !AnotherDialogIsOpen());
        reviewWaiting = false;
        // The payout's own store review may have been launched meanwhile.
        if (!PlayerPrefs.HasKey(PrefsReviewShown)) ShowReview();
    }

    void ShowReview()
    {
        review!.Show();
        review.OnClose -= ShowInAppReview;
        review.OnClose += ShowInAppReview;
    }

    // Among equal prices the first listed wins.
    static decimal? LowestPayout(PayoutCategory[]? categories)
    {
        decimal? lowest = null;
        foreach (var category in categories ?? Array.Empty<PayoutCategory>())
            foreach (var option in category?.Options ?? Array.Empty<PayoutOption>())
                if (option?.Payout is { } price && (lowest == null || price.Amount < lowest))
                    lowest = price.Amount;
        return lowest;
    }

    /// <summary>Starts the store review routine.</summary>
    public void ShowInAppReview() => StartCoroutine(InAppReview());

    IEnumerator InAppReview()
    {
        var request = StoreReview.RequestReviewFlow();
        yield return request;
        if (request.Error != StoreReviewErrorCode.NoError)
        {
            Log.Error("Error while requesting in-app review: " + request.Error);
            yield break;
        }
        // The store's sheet would cover the app's dialogs (a payout's receipt): it waits until they are closed.
        while (DialogQueue.IsBusy) yield return null;
        var launch = StoreReview.LaunchReviewFlow(request.GetResult());
        yield return launch;
        if (launch.Error != StoreReviewErrorCode.NoError)
        {
            Log.Error("Error while launching in-app review: " + launch.Error);
            yield break;
        }
        Events.Rating.OnShown?.Invoke();
        PlayerPrefs.SetInt(PrefsReviewShown, 1);
        PlayerPrefs.Save();
    }

    void ShowBackToAppMessage()
    {
        if (!isReturningToApp)
        {
            isReturningToApp = true;
            return;
        }
        if (Corvana.IsRetryingStartup) return;
        if (SpeechBalloon.active is { } balloon) balloon.PrintRandom(balloon.backToAppMessages);
    }

    void OnOnboardingFinished()
    {
        Init();
        if (gameCanvas != null) gameCanvas.SetActive(true);
        bool welcomed = hasSeenWelcomeBubble;
        if (!welcomed && SpeechBalloon.active is { } balloon) balloon.Print(balloon.welcomeMessage);
    }

    void OnPayoutSuccess(PayoutOption pOption)
    {
        speechSuccessfulPayout = true;
        ShowInAppReview();
    }

    /// <summary>A claim that waited for our team was decided: the character tells what came of it.</summary>
    void OnClaimDecided(OrvelClaim pClaim, string pGame)
    {
        if (SpeechBalloon.active is not { } balloon) return;
        bool credited = pClaim.status is OrvelClaim.Credited or OrvelClaim.PartlyCredited;
        balloon.Print(credited
            ? string.Format(balloon.claimCreditedMessage, pGame, pClaim.coins > 0 ? ClaimTexts.Coins(pClaim.coins) : "the missing minutes")
            : string.Format(balloon.claimRejectedMessage, pGame, pClaim.reason));
    }

    // A claim's coins arrive without a return to the app, booked before the vendor answered: the wallet's entries are
    // counted at once, so the diamonds and the next piece follow without waiting for the balance's polling.
    void OnClaimCredited(OrvelClaim pClaim) => Init();

    // The balance can move with no return to the app and no claim, as when our team refunds a payout: the entries
    // behind the change are counted then, so the diamonds move with the balance. Counting again is harmless, as
    // only entries after the newest one counted are added; the review waits for a return to the app, as before.
    void OnBalanceUpdated(decimal pBalance) => Recount();

    void OnUnlockableUnlocked(Unlockable pUnlockable)
    {
        speechSuccessfulUnlockable = pUnlockable;
        // The piece pops into the room once the player has read about it.
        if (pUnlockable.furniture != null) PopIn.Play(pUnlockable.furniture);
        if (!levelUpBatch.Contains(pUnlockable)) levelUpBatch.Add(pUnlockable);
        // Bought on the progression screen, it is presented at once; the unlock check presents its batch when done.
        if (!unlockingInBatch) ShowLevelUp();
    }

    void ShowLevelUp()
    {
        if (levelUp == null)
        {
            levelUpBatch.Clear();
            return;
        }
        var dialog = levelUp.GetComponent<LevelUpDialog>();
        if (dialog != null) dialog.Present(levelUpBatch);
        levelUpBatch.Clear();
        levelUp.Show();
    }

    void OnDialogClosed(DialogBase pDialog)
    {
        if (pDialog == levelUp) MarkUnlockedAsSeen();
        if (SpeechBalloon.active is not { } balloon) return;
        if (pDialog == payouts)
        {
            if (speechSuccessfulPayout)
            {
                speechSuccessfulPayout = false;
                balloon.Print(balloon.payoutSuccessMessage);
            }
            else balloon.Print(balloon.payoutMessage);
        }
        else if ((pDialog == levelUp || pDialog == progression) && speechSuccessfulUnlockable != null)
        {
            // The character speaks once the player has seen the level-up, whichever of the two closes first.
            speechSuccessfulUnlockable = null;
            balloon.Print(balloon.levelUpMessage);
        }
    }

    /// <summary>A fresh engine run in the same process (the tests) starts from the process's start state.</summary>
    internal static void ForgetProcessState()
    {
        // A controller of an earlier engine run was never disabled; its listeners must not outlive it.
        active?.StopListening();
        active = null;
        Total = 0;
        LastUpdate = DateTime.MinValue;
        speechSuccessfulPayout = false;
        speechSuccessfulUnlockable = null;
    }
}
