namespace Velmora.Corvana;

/// <summary>How claims read to the player: the rules, each outcome, and the line the character says about one.</summary>
public static class ClaimTexts
{
    public const string Action = "Missing coins?";

    /// <summary>What a claim can and cannot cover, in the player's words.</summary>
    public const string Rules =
        "Pick the sessions your phone timed but the game did not count. A claim adds that time, up to how long the " +
        "session really lasted. It can't add time already counted, time you were earning in another game, or a " +
        "session twice. Most claims are answered at once; a session the game has no record of waits for our team.";

    public const string NothingToClaim = "No sessions of this game in the last 30 days.";
    public const string LoadFailed = "Your sessions could not be loaded. Check your connection and try again.";
    public const string SendFailed = "Your claim could not be sent. Check your connection and try again.";

    /// <summary>The outcome's name: "Credited", "Partly credited", "Not credited", "Waiting for our team".</summary>
    public static string Status(string pStatus) => pStatus switch
    {
        OrvelClaim.Credited => "Credited",
        OrvelClaim.PartlyCredited => "Partly credited",
        OrvelClaim.Rejected => "Not credited",
        OrvelClaim.Waiting => "Waiting for our team",
        _ => pStatus,
    };

    /// <summary>What a decided claim brought, or why it brought nothing, on one line.</summary>
    public static string Outcome(OrvelClaim pClaim) => pClaim.status switch
    {
        OrvelClaim.Credited or OrvelClaim.PartlyCredited =>
            $"+{CreditedPlayTime.Clock(pClaim.secondsCounted)} of play" + (pClaim.coins > 0 ? " · " + Coins(pClaim.coins) : "") +
            (pClaim.status == OrvelClaim.PartlyCredited ? ". " + pClaim.reason : ""),
        OrvelClaim.Waiting => "Our team looks at it and answers here.",
        _ => pClaim.reason,
    };

    /// <summary>Partner coins as the house game counts them, in diamonds.</summary>
    public static string Coins(long pCoins) => Figures.DiamondsFor(pCoins / 100m);
}
