using static OnScreen;

/// <summary>
/// The whole loop a new player goes through, as taps on what the screen shows: terms, usage access on the
/// phone's settings page, the welcome bonus, the character, then the room.
/// </summary>
public static class AutoplayScript
{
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
            () => TapOn(Visible("PB Welcome Dialog/Card/Collect Button") ? "PB Welcome Dialog/Card/Collect Button" : "Welcome Bonus Dialog/Card/Collect Button"),
            "the character choice", () => Visible("Female Option")),
        Tap("pick a character", "Female Option", "the confirm button usable", () => Visible("Character Selection/Card/Let's go Button")),
        Tap("move in", "Character Selection/Card/Let's go Button",
            "the room with the game screen", () => Visible("Game Screen/Bottom Bar")),
    };

    static AutoplayStep Tap(string name, string control, string expectation, Func<bool> expected) =>
        new(name, () => Visible(control), () => TapOn(control), expectation, expected);

    static AutoplayStep Back(string name, string expectation, Func<bool> expected) =>
        new(name, () => true, () => ScriptedInput.Press(KeyCode.Escape), expectation, expected);

    static void TapOn(string control) => ScriptedInput.Tap(Centre(control));
}
