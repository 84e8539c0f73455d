namespace Velmora.Corvana;

/// <summary>Every use of the offerwall SDK that needs the player's identity, and the two reward computations.</summary>
public static class OrvelSdkHelper
{
    public static bool SessionActive { get; private set; }

    /// <summary>Starts the SDK for the current player; the callbacks may run on an SDK thread.</summary>
    public static void Initialize(Action pOnSuccess, Action<Exception> pOnFailure)
    {
        var player = Corvana.Player;
        if (string.IsNullOrEmpty(player?.Uuid))
        {
            pOnFailure(new Exception("player uuid is null or empty"));
            return;
        }
        var options = new OrvelOptions { userId = player.Uuid };
        Orvel.Init(Corvana.Config.OrvelSDKApiKey, options, player.Network, player.Channel, pOnSuccess, pOnFailure);
    }

    /// <summary>Sends a user event with the player's sub-ids, or the id alone before there is a player.</summary>
    public static void SendEvent(int pEventId)
    {
        var player = Corvana.Player;
        if (player == null) Orvel.SendUserEvent(pEventId);
        else Orvel.SendUserEvent(pEventId, player.Network, player.Channel);
    }

    /// <summary>Sends the first-impression event once per session.</summary>
    public static void StartSession()
    {
        if (SessionActive) return;
        SendEvent(Orvel.EVENT_FIRST_IMPRESSION);
        SessionActive = true;
    }

    public static void EndSession() => SessionActive = false;

    /// <summary>True for an absent or empty text, or the word "null" in any case with spaces around it.</summary>
    public static bool IsOrvelNullString(string? pText) =>
        string.IsNullOrEmpty(pText) || pText.Trim().ToLowerInvariant() == "null";

    public static void ExecuteClick(IRewardedApp? pApp, Action pOnSuccess, Action<Exception> pOnError,
        Action pOnAlreadyClicking)
    {
        if (pApp is not OrvelOfferApp offer) return;
        var player = Corvana.Player;
        offer.app.ExecuteClick(player?.Network ?? "", player?.Channel ?? "", pOnSuccess, pOnError, pOnAlreadyClicking);
    }

    public static void ExecuteView(IRewardedApp? pApp, Action pOnSuccess, Action<Exception> pOnError,
        Action pOnAlreadyViewing)
    {
        if (pApp is not OrvelOfferApp offer) return;
        var player = Corvana.Player;
        offer.app.ExecuteView(player?.Network ?? "", player?.Channel ?? "", pOnSuccess, pOnError, pOnAlreadyViewing);
    }

    /// <summary>
    /// The currency paid for the first minute of play: over a 60-second window only the first level counts,
    /// whole when it fits in the minute, else pro rata.
    /// </summary>
    public static decimal ConvertOrvelRewardToCurrencyPerMinute(IEnumerable<RewardLevel> pLevels)
    {
        const double window = 60;
        double coins = 0, covered = 0;
        foreach (var level in pLevels)
        {
            if (covered == window) break;
            if (covered + level.Seconds <= window)
            {
                coins += level.Value;
                break;
            }
            coins += (window - covered) / level.Seconds * level.Value;
            covered = window;
        }
        return Math.Round((decimal)coins / 100m, 2, MidpointRounding.AwayFromZero);
    }

    /// <summary>
    /// The coins already earned: the levels in order up to the first that reaches the next level. Without a next
    /// level the game's last level is reached, so every level counts.
    /// </summary>
    public static int PartnerAppCollectedCoins(IEnumerable<RewardLevel> pLevels, RewardLevel? pNextLevel)
    {
        int limit = pNextLevel == null ? int.MaxValue : pNextLevel.Level - 1;
        double sum = 0;
        foreach (var level in pLevels)
        {
            if (level.Level > limit) break;
            sum += level.Value;
        }
        return (int)Math.Floor(sum);
    }
}
