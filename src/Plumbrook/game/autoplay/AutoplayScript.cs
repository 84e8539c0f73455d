using static OnScreen;

/// <summary>
/// The whole loop a new player goes through, as taps on what the screen shows: terms, usage access on the
/// phone's settings page, the welcome bonus, the character, then the room.
/// </summary>
public static class AutoplayScript
{
    /// <summary>
    /// Typed into the e-mail dialog and looked for again on the receipt, so both checks must share
    /// this value.
    /// </summary>
    public const string Email = "player.one@example.com";

    /// <summary>
    /// From a fresh install to the room, then earning in a partner game, furniture, a first payout and a second one
    /// right after it.
    /// </summary>
    public static List<AutoplayStep> WholeLoop()
    {
        var steps = FromInstallToRoom();
        steps.AddRange(EarnInAPartnerGame());
        steps.AddRange(CashOut());
        steps.AddRange(CashOutAgain());
        return steps;
    }

    /// <summary>The steps after which the receipt of a payout shows.</summary>
    public const string FirstReceiptStep = "confirm the voucher", SecondReceiptStep = "confirm the second voucher";

    public static List<AutoplayStep> FromInstallToRoom() => new()
    {
        Tap("accept the terms", "Terms Of Service Dialog/Card/Accept Button",
            "the usage-access dialog", () => Visible("Usage Permission Dialog/Card/Go to settings Button")),
        Tap("go to the settings page", "Usage Permission Dialog/Card/Go to settings Button",
            "the phone's usage-access page, switch off", () => Shows("Not permitted")),
        Tap("turn usage access on", "Row/ Button",
            "the switch on", () => Shows("Permitted") && !Shows("Not permitted")),
        Back("come back to the app",
            "the welcome bonus", () => Visible("Welcome Bonus Dialog/Card/Collect Button") || Visible("PB Welcome Dialog/Card/Collect Button")),
        new("claim the welcome bonus",
            () => Visible("Welcome Bonus Dialog/Card/Collect Button") || Visible("PB Welcome Dialog/Card/Collect Button"),
            () => AutoplayHands.Press(Visible("PB Welcome Dialog/Card/Collect Button") ? "PB Welcome Dialog/Card/Collect Button" : "Welcome Bonus Dialog/Card/Collect Button"),
            "the character choice", () => Visible("Female Option")),
        Tap("pick a character", "Female Option", "the confirm button usable", () => Visible("Character Selection/Card/Let's go Button")),
        Tap("move in", "Character Selection/Card/Let's go Button",
            "the room with the game screen", () => Visible("Game Screen/Bottom Bar")),
    };

    static List<AutoplayStep> EarnInAPartnerGame() => new()
    {
        Tap("open the offerwall", "Game Screen/Bottom Bar/Buttons/Play & earn Button",
            "partner games with their reward per minute", () => Shows("per minute") && WhereText("Lantern Hop") != null),
        TapText("tap a partner game", "Lantern Hop", "its store page with Install", () => WhereText("Install") != null),
        TapText("install it", "Install", "the store offers to open it", () => WhereText("Open") != null),
        TapText("open the game", "Open", "the game counting play time", () => Shows("This session")),
        new("play until three rewards are in", () => true, AutoplayHands.Nothing,
            "the third reward reached: the next one pays 250 coins", () => Shows("Next reward: 250 coins")) { patience = 120 },
        TapText("go back to Plumbrook", "Home",
            "the game's entry among the installed ones, with its credited play time", () => Shows("Lantern Hop") && Shows("earned")),
        Back("back to the room", "the game screen, the offerwall closed",
            () => Visible("Game Screen/Bottom Bar") && Find(OfferwallScreenBuilder.Name) == null),
        new("collect the furniture", () => true, AutoplayHands.Nothing,
            "each new piece's level-up dialog seen and closed", CloseLevelUps) { patience = 60 },
    };

    const string BalanceAmount = "Payout Screen/Body/Balance Card/Amount", DiamondCount = "Game Screen/Diamonds/Count";
    const string ConfirmButton = "Payout Confirm Dialog/Card/Confirm Button";
    static decimal balanceBefore, diamondsBefore;

    static List<AutoplayStep> CashOut() => new()
    {
        new("open cash out", () => Visible("Game Screen/Bottom Bar/Buttons/Cash out Button"),
            () => AutoplayHands.Press("Game Screen/Bottom Bar/Buttons/Cash out Button"),
            "the vouchers and the balance", () => WhereText("$1.00") != null && Money(TextOf(BalanceAmount)) is { } balance && (balanceBefore = balance) >= 1
                && Money(TextOf(DiamondCount)) is { } diamonds && (diamondsBefore = diamonds) > 0),
        TapText("pick the one-dollar voucher", "$1.00", "the e-mail dialog", () => Visible("Email Dialog/Card/Email")),
        new("type the address", () => Visible("Email Dialog/Card/Email"), () => AutoplayHands.Type("Email Dialog/Card/Email", Email),
            "the send button usable", () => Visible("Email Dialog/Card/Send voucher Button")),
        Tap("send the voucher", "Email Dialog/Card/Send voucher Button", "the face check's consent",
            () => Visible("Face Check Consent/Card/Start face check Button")),
        Tap("start the face check", "Face Check Consent/Card/Start face check Button", "the camera", () => Visible("Blink Button")),
        new("blink while the ring is green", () => Visible("Blink Button"), () => AutoplayHands.Press("Blink Button", RingIsGreen),
            "the face check passed", () => Visible("Face Check Success/Card/Continue Button")),
        // One dialog at a time: the confirmation waits for the verified dialog, the receipt for the confirmation and
        // the store's review sheet for the receipt.
        Tap("continue", "Face Check Success/Card/Continue Button", "the voucher to confirm",
            () => !Visible("Face Check Success/Card/Continue Button") && Visible(ConfirmButton) && Shows(Email)),
        Tap(FirstReceiptStep, ConfirmButton, "the receipt alone, with the address and a payout id", ReceiptAlone),
        Tap("done", "Payout Success Dialog/Card/Done Button", "the store's review sheet over the app",
            () => !Visible("Payout Success Dialog/Card/Done Button") && WhereText("Rate Plumbrook") != null),
        new("answer the store's review sheet", () => WhereText("Rate Plumbrook") != null, () => AutoplayHands.PressText("Not now"),
            // Back from the sheet the kit starts up again and the room counts the payout: the run may end then.
            "back in the app, the balance one dollar lower and the room's diamonds with it",
            () => WhereText("Rate Plumbrook") == null && Money(TextOf(BalanceAmount)) == balanceBefore - 1
                  && Money(TextOf(DiamondCount)) == diamondsBefore - 1000),
    };

    /// <summary>
    /// The same voucher once more, from a fresh opening of cash out (a paid voucher stays spent until the list is
    /// rebuilt): the address is known and the face check passed, so the verified dialog comes at once; the store
    /// does not bring its review sheet back.
    /// </summary>
    static List<AutoplayStep> CashOutAgain() => new()
    {
        Back("leave cash out", "the room", () => Visible("Game Screen/Bottom Bar/Buttons/Cash out Button") && Find("Payout Screen") == null),
        Tap("open cash out again", "Game Screen/Bottom Bar/Buttons/Cash out Button", "the vouchers", () => WhereText("$1.00") != null),
        TapText("pick the one-dollar voucher again", "$1.00", "the verified dialog, as the face check passed before",
            () => Visible("Face Check Success/Card/Continue Button") && Money(TextOf(BalanceAmount)) is { } balance
                  && (balanceBefore = balance) >= 0),
        Tap("continue again", "Face Check Success/Card/Continue Button", "the voucher to confirm",
            () => !Visible("Face Check Success/Card/Continue Button") && Visible(ConfirmButton)),
        Tap(SecondReceiptStep, ConfirmButton, "the receipt alone, with the address and a payout id", ReceiptAlone),
        new("done again", () => Visible("Payout Success Dialog/Card/Done Button"), () => AutoplayHands.Press("Payout Success Dialog/Card/Done Button"),
            "the balance another dollar lower, and for two seconds no review sheet",
            () => !Visible("Payout Success Dialog/Card/Done Button") && Money(TextOf(BalanceAmount)) == balanceBefore - 1
                  && Holds(2, () => WhereText("Rate Plumbrook") == null)),
    };

    static bool ReceiptAlone() =>
        !Visible(ConfirmButton) && !Visible("Face Check Success/Card/Continue Button") && Visible("Payout Success Dialog/Card/Done Button")
        && Shows(Email) && !string.IsNullOrEmpty(TextOf("Payout id Value")) && WhereText("Rate Plumbrook") == null;

    static float holdingSince = -1;

    /// <summary>Whether the condition has held, checked frame by frame, for the last few seconds.</summary>
    static bool Holds(float seconds, Func<bool> condition)
    {
        if (!condition())
        {
            holdingSince = -1;
            return false;
        }
        if (holdingSince < 0) holdingSince = Time.realtimeSinceStartup;
        return Time.realtimeSinceStartup - holdingSince >= seconds;
    }

    /// <summary>An amount as the screens show it ("$2.15", "1,000.00"); null when the text holds none.</summary>
    static decimal? Money(string? text)
    {
        // TextOf gives null while the label is not there, so a check polled too early simply does
        // not hold.
        if (text == null) return null;
        // Drops the currency sign and the grouping commas: "$2.15" becomes "2.15" and "1,000.00"
        // becomes "1000.00".
        var digits = new string(text.Where(c => char.IsDigit(c) || c == '.').ToArray());
        // The invariant culture reads the point as the decimal mark whatever the device's
        // language. Text without digits, or with two points, fails to parse and gives null.
        return decimal.TryParse(digits, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var amount)
            ? amount : null;
    }

    /// <summary>
    /// Real time of the last tap on the button. Starting at -1 lets the first tap through at once:
    /// even at time 0 the gap is 1 second, above the 0.5 required.
    /// </summary>
    static float lastLevelUp = -1;
    /// <summary>
    /// Without this count the quiet period would already seem over before the first dialog came,
    /// since lastLevelUp starts at -1.
    /// </summary>
    static int levelUpsClosed;

    /// <summary>
    /// Closes each level-up dialog as it comes; holds once at least one was closed and none has come for two
    /// seconds.
    /// </summary>
    static bool CloseLevelUps()
    {
        const string great = "Level Up Dialog/Card/Great! Button";
        if (Visible(great))
        {
            if (Time.realtimeSinceStartup - lastLevelUp > 0.5f && AutoplayHands.PressAtOnce(great))
            {
                levelUpsClosed++;
                lastLevelUp = Time.realtimeSinceStartup;
            }
            return false;
        }
        return levelUpsClosed > 0 && Time.realtimeSinceStartup - lastLevelUp > 2;
    }

    static AutoplayStep Tap(string name, string control, string expectation, Func<bool> expected) =>
        new(name, () => Visible(control), () => AutoplayHands.Press(control), expectation, expected);

    static AutoplayStep Back(string name, string expectation, Func<bool> expected) =>
        new(name, () => true, AutoplayHands.Back, expectation, expected);

    static AutoplayStep TapText(string name, string text, string expectation, Func<bool> expected) =>
        new(name, () => WhereText(text) != null, () => AutoplayHands.PressText(text), expectation, expected);

    static bool RingIsGreen() => ColourOf("Ring") is { g: > 0.6f, r: < 0.4f };
}
