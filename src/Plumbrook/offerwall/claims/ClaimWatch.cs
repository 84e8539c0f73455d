namespace Velmora.Corvana;

/// <summary>
/// Keeps the player's claims as the vendor decided them: asked after every start-up (at launch and on each return
/// to the app) and whenever the claims list opens. Claims that waited for an operator are remembered across runs,
/// so the one that is decided while the player was away is announced once, and its coins are fetched.
/// </summary>
public sealed class ClaimWatch : Behaviour
{
    /// <summary>The ids of the claims last seen waiting, one line each.</summary>
    public const string PrefsWaiting = "pb_claims_waiting";

    public static ClaimWatch? active;

    /// <summary>The last list the vendor gave, newest first.</summary>
    public IReadOnlyList<OrvelClaim> claims { get; private set; } = Array.Empty<OrvelClaim>();

    /// <summary>Partner games' names by package, from the installed apps; a game not in it is named by its package.</summary>
    public readonly Dictionary<string, string> names = new();

    bool asking, askAgain;

    protected internal override void Awake()
    {
        if (active != null && active.IsLive())
        {
            Destroy(gameObject);
            return;
        }
        active = this;
        Events.Onboarding.onEnd += Refresh;
    }

    protected internal override void OnDestroy()
    {
        if (active != this) return;
        Events.Onboarding.onEnd -= Refresh;
        active = null;
    }

    /// <summary>Asks the vendor for the player's claims; a request made while one runs follows it.</summary>
    public void Refresh()
    {
        if (!Orvel.IsInitialized()) return;
        if (asking)
        {
            askAgain = true;
            return;
        }
        asking = true;
        Task.Run(Orvel.RequestClaims).ContinueWith(answer => Dispatcher.RunOnMainThread(() => Answered(answer)),
            TaskScheduler.Default);
    }

    void Answered(Task<IReadOnlyList<OrvelClaim>> answer)
    {
        if (!this.IsLive()) return;
        asking = false;
        if (answer.IsCompletedSuccessfully) Take(answer.Result);
        else Log.Debug("claims: not listed: " + answer.Exception!.GetBaseException().Message);
        if (!askAgain) return;
        askAgain = false;
        Refresh();
    }

    void Take(IReadOnlyList<OrvelClaim> list)
    {
        claims = list;
        var stored = Waiting();
        var waiting = new HashSet<string>(stored);
        var decided = list.Where(c => c.status != OrvelClaim.Waiting && waiting.Remove(c.claimId)).ToList();
        foreach (var claim in list)
            if (claim.status == OrvelClaim.Waiting) waiting.Add(claim.claimId);
        if (!waiting.SetEquals(stored)) Store(waiting);
        Events.Claims.OnClaimsUpdated?.Invoke(list);
        if (decided.Count == 0) return;
        foreach (var claim in decided)
            if (claim.coins > 0) MissingCoinsSheet.CoinsCredited(claim);
        WithNames(() =>
        {
            foreach (var claim in decided) Events.Claims.OnWaitingClaimDecided?.Invoke(claim, NameOf(claim.packageName));
        });
    }

    /// <summary>A claim the sheet just sent: one that waits is watched from now on.</summary>
    public static void Sent(OrvelClaim pClaim)
    {
        if (pClaim.status != OrvelClaim.Waiting) return;
        var waiting = Waiting();
        if (waiting.Add(pClaim.claimId)) Store(waiting);
    }

    public string NameOf(string pPackageName) => names.TryGetValue(pPackageName, out var name) ? name : pPackageName;

    /// <summary>Runs <paramref name="then"/> once the installed games' names are known, or could not be.</summary>
    public void WithNames(Action then)
    {
        var player = Corvana.Player;
        Orvel.RequestInstalledPartnerApps(player?.Network ?? "", player?.Channel ?? "",
            apps => Dispatcher.RunOnMainThread(() =>
            {
                foreach (var app in apps.apps) names[app.GetPackageName()] = app.GetName();
                if (this.IsLive()) then();
            }),
            _ => Dispatcher.RunOnMainThread(() => { if (this.IsLive()) then(); }));
    }

    static HashSet<string> Waiting() =>
        PlayerPrefs.GetString(PrefsWaiting).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

    static void Store(HashSet<string> waiting)
    {
        PlayerPrefs.SetString(PrefsWaiting, string.Join('\n', waiting.Order()));
        PlayerPrefs.Save();
    }

    /// <summary>A fresh engine run in the same process (the tests) starts with no watch.</summary>
    internal static void ForgetProcessState() => active = null;
}
