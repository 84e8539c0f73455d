using System.Globalization;

namespace Velmora.Corvana;

/// <summary>
/// What the vendor has counted for an installed partner app, on two lines: the time played and what it earned,
/// then the next reward with the play time it still needs ("Played 12:40 · 💎 750 earned", "next: 💎 500 in 3:20").
/// Players of rewarded games most often doubt that their time was counted; these lines show them. It asks again
/// every few seconds while it shows and when the player comes back to the app, so time played in the partner
/// game appears as soon as the vendor answers with it.
/// </summary>
public sealed class CreditedPlayTime : Behaviour
{
    public const string Waiting = "Counting your play time…";

    public Text? label;

    /// <summary>Amounts in diamonds (the house game's entries) instead of money.</summary>
    public bool inDiamonds = true;

    /// <summary>Seconds between two questions to the vendor while the line shows.</summary>
    public float refreshSeconds = 5;

    IRewardedApp? shown;
    readonly StopWatch refreshTimer = new();
    bool asking;
    int question;

    public IRewardedApp? app
    {
        get => shown;
        set
        {
            shown = value;
            question++;
            asking = false;
            if (label != null) label.text = value != null && value.installed ? Waiting : "";
            Ask();
        }
    }

    protected internal override void OnEnable() => Ask();

    protected internal override void Update()
    {
        if (refreshTimer.Every(refreshSeconds)) Ask();
    }

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Ask();
    }

    void Ask()
    {
        refreshTimer.Restart();
        if (asking || shown == null || !shown.installed || !isActiveAndEnabled || !Orvel.IsInitialized()) return;
        asking = true;
        int asked = question;
        var app = shown;
        Orvel.RequestPlayTotals(app.packageName,
            totals => Dispatcher.RunOnMainThread(() => Answered(asked, app, totals)),
            error => Dispatcher.RunOnMainThread(() => Failed(asked, app, error)));
    }

    void Answered(int asked, IRewardedApp app, OrvelPlayTotals totals)
    {
        if (asked != question || !this.IsLive()) return;
        asking = false;
        if (label != null) label.text = Describe(app, totals, inDiamonds, Corvana.Player?.CurrencySymbol);
    }

    void Failed(int asked, IRewardedApp app, Exception error)
    {
        if (asked != question || !this.IsLive()) return;
        asking = false;
        Log.Debug("failed to fetch play totals of " + app.packageName + ": " + error.Message);
    }

    /// <summary>
    /// The two lines for one answer, what was played and earned, then what comes next, so a narrow box never
    /// wraps the remaining time away from its reward. What it calls earned is the app's collected coins at that
    /// answer's next level.
    /// </summary>
    public static string Describe(IRewardedApp pApp, OrvelPlayTotals pTotals, bool pInDiamonds, string? pCurrencySymbol)
    {
        var next = pTotals.GetNextRewardLevel();
        long earnedCoins = OrvelSdkHelper.PartnerAppCollectedCoins(pApp.rewardConfig, next);
        var line = "Played " + Clock(pTotals.GetSecondsPlayed()) + " · " +
                   Amount(earnedCoins, pInDiamonds, pCurrencySymbol) + " earned\n";
        return next == null
            ? line + "every reward collected"
            : line + "next: " + Amount(next.Value, pInDiamonds, pCurrencySymbol) + " in " +
              Clock(pTotals.GetRemainingUntilNextReward());
    }

    /// <summary>Coins as diamonds ("💎 750") or as money in the player's currency ("$7.50").</summary>
    static string Amount(long pCoins, bool pInDiamonds, string? pCurrencySymbol)
    {
        decimal money = pCoins / 100m;
        return pInDiamonds ? Figures.DiamondsFor(money) : Figures.Money(money, pCurrencySymbol);
    }

    /// <summary>"3:20", or "1:02:05" from an hour on.</summary>
    public static string Clock(long pSeconds)
    {
        var time = TimeSpan.FromSeconds(Math.Max(0, pSeconds));
        return time.TotalHours >= 1
            ? $"{(int)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}"
            : $"{time.Minutes}:{time.Seconds:00}";
    }
}
