using System.Collections;
using Velmora.Backend;

namespace Velmora.Corvana;

/// <summary>
/// The partner apps the player has installed, in a horizontal list, each with the money earned in it, and beside
/// them what the other rewards (the start bonus, level rewards) brought. The list is asked from the offerwall SDK
/// whenever the panel shows and whenever the app comes back to the foreground; a failed request is repeated every
/// few seconds.
/// </summary>
public sealed class UsageWallet : Behaviour
{
    public const float RetryGetInstalledAppsS = 3.0f;
    public const string MoreAppsPanel = "MoreAppsPanel", BrindlewhirlWidget = "BrindlewhirlWidget";

    public RectTransform? Content;
    public GameObject? InstalledAppPrototype;
    public Text? CoinAmount;
    public ScrollRect? ScrollRect;
    /// <summary>The player's claims of missing play time.</summary>
    public DialogBase? claims;

    public OrvelPartnerApp[] Apps = Array.Empty<OrvelPartnerApp>();
    public decimal accumulatedUsageWallet;
    public bool fetchFinish;

    /// <summary>What the wallet's credits other than partner play brought; unknown until its entries arrive.</summary>
    public decimal? otherRewards;

    Coroutine? waiting;
    // The error dialog was shown for the current run of failed requests.
    bool showedError;
    string? shownAmount;
    decimal? shownValue;

    protected internal override void OnEnable() => Activate();

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Activate();
    }

    void Activate()
    {
        fetchFinish = false;
        showedError = false;
        StopCoroutine(waiting);
        waiting = StartCoroutine(RequestOnceInitialised());
        RequestOtherRewards();
    }

    // The wallet's entries are read page by page after the newest one summed, so each opening reads only what is new.
    decimal otherRewardsSoFar;
    DateTime otherRewardsUpTo = DateTime.MinValue;
    bool readingEntries;

    void RequestOtherRewards()
    {
        if (readingEntries) return;
        readingEntries = true;
        ReadEntriesAfter(otherRewardsUpTo);
    }

    // A failure keeps what the label showed: the games below are what this panel is about.
    void ReadEntriesAfter(DateTime after) => WalletAPI.GetWalletListAfter(Corvana.Player?.Uuid ?? "", after, entries =>
    {
        if (!this.IsLive()) return;
        var upTo = otherRewardsUpTo;
        foreach (var entry in entries ?? [])
        {
            if (entry == null || entry.CreatedAt.ToUniversalTime() <= upTo.ToUniversalTime()) continue;
            otherRewardsSoFar += OtherReward(entry);
            upTo = entry.CreatedAt;
        }
        // A page that brought nothing newer is the end.
        if (upTo != otherRewardsUpTo)
        {
            otherRewardsUpTo = upTo;
            ReadEntriesAfter(upTo);
            return;
        }
        readingEntries = false;
        otherRewards = otherRewardsSoFar;
    }, e =>
    {
        readingEntries = false;
        Log.Debug("usage wallet: wallet entries not loaded: " + e.Message);
    });

    /// <summary>
    /// The credits that did not come from partner play: payouts are not subtracted, so the figure only grows and is
    /// never negative. A refund gives back a payout's money rather than rewarding anything, so it is left out too.
    /// </summary>
    public static decimal OtherRewards(WalletEntry[] pEntries)
    {
        decimal sum = 0;
        foreach (var entry in pEntries)
            if (entry != null) sum += OtherReward(entry);
        return sum;
    }

    static decimal OtherReward(WalletEntry entry) =>
        entry.Amount > 0 && entry.Type is not (PartnerPlayCredit or PayoutDebit or PayoutRefund) ? BackendHttp.ToDecimal(entry.Amount) : 0;

    const string PartnerPlayCredit = "orvel", PayoutDebit = "payout", PayoutRefund = "refund";

    IEnumerator RequestOnceInitialised()
    {
        while (!Orvel.IsInitialized()) yield return null;
        waiting = null;
        RequestInstalledApps();
    }

    void RequestInstalledApps()
    {
        accumulatedUsageWallet = 0;
        var player = Corvana.Player;
        Orvel.RequestInstalledPartnerApps(player?.Network ?? "", player?.Channel ?? "",
            apps => Dispatcher.RunOnMainThread(() => InstalledAppsArrived(apps)),
            error => Dispatcher.RunOnMainThread(() => InstalledAppsFailed(error)));
    }

    void InstalledAppsArrived(PartnerApps pApps)
    {
        if (!this.IsLive()) return;
        if (showedError)
        {
            showedError = false;
            Corvana.Get()?.HideGenericErrorDialog();
        }
        Apps = pApps.apps.ToArray();
        Log.Debug(string.Format("[INSTALLED APPS] Fetched {0}({1}) apps", pApps.apps.Count, Apps.Length));
        RecreateUi();
        fetchFinish = true;
    }

    // Asked again after a while, behind the error dialog: it shows once for a run of failures and goes by itself
    // when an answer comes.
    void InstalledAppsFailed(Exception pError)
    {
        if (!this.IsLive()) return;
        Log.Error("failed to fetch installed apps: " + pError.Message);
        if (!showedError) Corvana.Get()?.ShowGenericErrorDialog();
        showedError = true;
        if (gameObject.activeInHierarchy) StartCoroutine(RetryLater());
        fetchFinish = true;
    }

    IEnumerator RetryLater()
    {
        yield return new WaitForSeconds(RetryGetInstalledAppsS);
        RequestInstalledApps();
    }

    protected internal override void Update()
    {
        if (otherRewards is not { } rewards || CoinAmount == null) return;
        var amount = Math.Round(rewards, 2, MidpointRounding.AwayFromZero);
        // The label is written only when the amount changed, so a steady panel formats nothing.
        if (shownValue == amount && shownAmount != null) return;
        shownValue = amount;
        shownAmount = Figures.Money(amount, Corvana.Player?.CurrencySymbol);
        CoinAmount.text = shownAmount;
    }

    /// <summary>Rebuilds the list from <see cref="Apps"/>, keeping the panel's fixed children.</summary>
    public void RecreateUi()
    {
        if (InstalledAppPrototype == null)
        {
            Debug.LogError(this + ".PartnerAppPrototype is null!");
            return;
        }
        if (Content == null) return;
        for (int i = Content.childCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i).gameObject;
            if (child.name == BrindlewhirlWidget) continue;
            if (child.name == MoreAppsPanel && Apps.Length == 0) continue;
            DestroyImmediate(child);
        }
        foreach (var sdkApp in Apps)
        {
            var app = OrvelOfferApp.From(sdkApp);
            var entry = Instantiate(InstalledAppPrototype, Content);
            accumulatedUsageWallet += UsageWalletAppWidget.EarnedMoney(app);
            var widget = entry.GetComponent<UsageWalletAppWidget>();
            if (widget == null)
            {
                Debug.LogError(this + ".InstalledAppPrototype does not contain a InstalledAppWidget component at root level!");
                return;
            }
            widget.App = app;
        }
        // The promotion closes the list, after the player's own games.
        Content.Find(BrindlewhirlWidget)?.SetAsLastSibling();
        StartCoroutine(ResetScrollbar());
    }

    public IEnumerator ResetScrollbar()
    {
        yield return null;
        if (ScrollRect?.horizontalScrollbar != null) ScrollRect.horizontalScrollbar.value = 0;
        else if (ScrollRect != null) ScrollRect.horizontalNormalizedPosition = 0;
    }

    /// <summary>The claims list opens over the wallet, which stays beneath it for the way back.</summary>
    public void OpenClaims() => claims?.Show();

    /// <summary>"More games": the wallet makes way for the offerwall, which lists the games still to try.</summary>
    public void GoToOfferwall()
    {
        var offerwall = Corvana.Get()?.Offerwall;
        if (offerwall == null) return;
        GetComponent<DialogBase>()?.Close();
        offerwall.Show();
    }
}
