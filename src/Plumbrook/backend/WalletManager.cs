using Velmora.Backend;

namespace Velmora.Corvana;

/// <summary>
/// Keeps the player's balance in step with the wallet service. <see cref="Init"/> asks for the start bonus and
/// remembers a granted one as the pending welcome bonus; after every trigger the balance is polled on a
/// schedule of growing waits until a fetch finds it changed, which raises <c>Wallet.onBalanceUpdated</c>.
/// The state is static; the one instance in the scene drives the schedule from its frame step.
/// </summary>
public sealed class WalletManager : Behaviour
{
    /// <summary>Waits of the schedule in seconds, indexed by the attempt counter (clamped to the last).</summary>
    public static float[] RetryIntervalsInS = { 1f, 4f, 5f, 5f, 5f, 10f, 60f };

    public static bool RetryUpdatingBalance;

    /// <summary>Time of the last trigger or fetch.</summary>
    public static StopWatch RetryUpdateTimer = new();

    /// <summary>The attempt counter; −1 right after a trigger, so the first wait counts twice.</summary>
    public static int RetryCurrentInterval;

    static PlayerBase? storingInto;
    static Action<WalletBalance?>? storeFetched;
    static string? fetchedLine, fetchedLineSymbol;
    static decimal fetchedLineAmount;

    public static WalletManager? Instance { get; private set; }

    /// <summary>True once the start-bonus call has succeeded; never false again.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Whether a welcome bonus waits to be claimed by the current player.</summary>
    public static bool HasWelcomeBonus => Corvana.Player?.WelcomeBonus_IsAvailable == true;

    /// <summary>Initialises the wallet side for this player; on success polling starts.</summary>
    public static void Init(PlayerBase pPlayer, Action? pOnSuccess, Action<Exception> pOnFailure)
    {
        ArgumentNullException.ThrowIfNull(pPlayer);
        if (string.IsNullOrEmpty(pPlayer.Uuid))
        {
            pOnFailure(new InvalidOperationException("Failed to initialize WalletManager: player uuid is null"));
            return;
        }
        WalletAPI.GetStartBonus(pPlayer.Uuid, bonus =>
        {
            // A bonus that arrives while another is still pending is dropped.
            if (bonus != null && !pPlayer.WelcomeBonus_IsAvailable && bonus.IsAvailable)
            {
                pPlayer.WelcomeBonus_IsAvailable = true;
                pPlayer.WelcomeBonus_Amount = bonus.Amount;
                pPlayer.Save();
            }
            Log.Debug("wallet manager initialized successfuly");
            Initialized = true;
            pOnSuccess?.Invoke();
            TryUpdatingPlayerBalance();
        }, e => pOnFailure(new InvalidOperationException("wallet manager init failed: " + e.Message, e)));
    }

    /// <summary>Arms the polling schedule, or restarts it from the beginning.</summary>
    public static void TryUpdatingPlayerBalance()
    {
        RetryCurrentInterval = -1;
        RetryUpdatingBalance = true;
        RetryUpdateTimer.Restart();
    }

    /// <summary>Fetches the balance once, now, into the current player record.</summary>
    public static void UpdatePlayerBalance()
    {
        if (!Initialized)
        {
            Log.Error("wallet manager not initialized.");
            return;
        }
        var player = Corvana.Player;
        WalletAPI.GetWalletBalance(player?.Uuid ?? "", StoreFetchedInto(player), e => Log.Error("wallet service: init failed: " + e.Message, e));
    }

    /// <summary>The answer's handler for this record, made once per record, so that a poll allocates nothing.</summary>
    static Action<WalletBalance?> StoreFetchedInto(PlayerBase? player)
    {
        if (storeFetched == null || !ReferenceEquals(player, storingInto))
        {
            storingInto = player;
            storeFetched = NewStoreFetched(player);
        }
        return storeFetched;
    }

    static Action<WalletBalance?> NewStoreFetched(PlayerBase? player) => balance =>
    {
        // An answer of JSON null carries no balance: the fetch counts as failed and polling goes on.
        if (balance == null)
        {
            Log.Error("wallet service: init failed: the balance answer was empty");
            return;
        }
        StoreBalance(player!, balance);
    };

    static void StoreBalance(PlayerBase player, WalletBalance balance)
    {
        decimal stored = player.Currency;
        decimal fetched = BackendHttp.ToDecimal(balance.Balance);
        string symbol = balance.Currency == null ? "" : Tools.GetCurrencySymbol(balance.Currency) ?? "";
        // Most polls find nothing new: they neither write the record nor format the amount again.
        if (fetched != stored || !string.Equals(symbol, player.CurrencySymbol))
        {
            player.Currency = fetched;
            player.CurrencySymbol = symbol;
            player.Save();
        }
        Log.Debug(FetchedLine(fetched, symbol));
        if (fetched == stored) return;
        Events.Wallet.onBalanceUpdated?.Invoke(fetched);
        RetryUpdatingBalance = false;
    }

    static string FetchedLine(decimal amount, string symbol)
    {
        if (fetchedLine == null || amount != fetchedLineAmount || !string.Equals(symbol, fetchedLineSymbol))
        {
            fetchedLine = "wallet service: player fetched (" + Tools.FormatCurrency(amount, symbol) + ")";
            (fetchedLineAmount, fetchedLineSymbol) = (amount, symbol);
        }
        return fetchedLine;
    }

    /// <summary>Takes the pending welcome bonus: the amount is returned and reset; the balance is not touched.</summary>
    public static decimal ClaimWelcomeBonus()
    {
        var player = Corvana.Player ?? throw new InvalidOperationException("no player record: the kit has not been initialised");
        player.WelcomeBonus_IsAvailable = false;
        decimal amount = player.WelcomeBonus_Amount;
        player.WelcomeBonus_Amount = 0;
        player.Save();
        return amount;
    }

    protected internal override void Awake()
    {
        if (Instance != null && Instance.IsLive())
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected internal override void Update()
    {
        if (!Initialized || !RetryUpdatingBalance) return;
        int i = Math.Clamp(RetryCurrentInterval, 0, RetryIntervalsInS.Length - 1);
        if (!RetryUpdateTimer.Wait(RetryIntervalsInS[i])) return;
        RetryCurrentInterval++;
        RetryUpdateTimer.Restart();
        UpdatePlayerBalance();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A fresh engine run in the same process (the tests) starts from the process's start state.</summary>
    internal static void ForgetProcessState()
    {
        Instance = null;
        Initialized = false;
        RetryUpdatingBalance = false;
        RetryCurrentInterval = 0;
        RetryUpdateTimer = new StopWatch();
        (storingInto, storeFetched) = (null, null);
    }
}
