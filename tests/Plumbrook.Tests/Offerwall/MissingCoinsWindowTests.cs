using System.Diagnostics;
using System.Globalization;
using Plumbrook.Tests.Game;
using Plumbrook.Tests.Support;
using Velmora.Corvana;
using Xunit.Abstractions;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// Missing coins, in the real app's window by taps: a game played while the phone's partner games have no
/// connection, so its time never reaches the vendor; back in the app the player claims the session and the coins
/// arrive.
/// </summary>
public sealed class MissingCoinsWindowTests(ITestOutputHelper output) : IDisposable
{
    const string LanternHop = "com.tinmoth.lanternhop";
    readonly string dir = Path.Combine(Path.GetTempPath(), "plumbrook-claims-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Where the path's controls are in a window of the default size.</summary>
    sealed record Places(Vector2 myGames, Vector2 open, Vector2 home, Vector2 missingCoins, Vector2 firstSession, Vector2 send);

    [WindowFact(NeedsXdotool = true)]
    public void A_session_played_offline_is_claimed_from_my_games_and_its_coins_arrive()
    {
        var data = Path.Combine(dir, "data");
        var places = InstallAndFindTheWay(data);

        using var app = AppProcess.Start(["--data-dir", data, "--demo"], Display.Name);
        app.WaitForLine("startup: room shown after");
        Thread.Sleep(1500); // the room settles before it takes taps
        int mark = app.LineCount;
        XdoTool.Click(places.myGames);
        mark = Next(app, "[INSTALLED APPS] Fetched", mark);

        XdoTool.Click(places.open);
        // The game's first report, at its start, tells the vendor the session began.
        Thread.Sleep(2500);
        XdoTool.Key("F9");
        mark = Next(app, "phone: partner games are offline", mark);
        mark = Next(app, "play time not reported", mark);
        Thread.Sleep(20_000);
        // Home while still offline: the game's last report does not leave the phone either.
        XdoTool.Click(places.home);
        mark = Next(app, "[INSTALLED APPS] Fetched", mark);
        Thread.Sleep(1000); // the start-up of the return has ended and its overlay gone
        XdoTool.Key("F9");
        mark = Next(app, "phone: partner games are online again", mark);

        XdoTool.Click(places.missingCoins);
        mark = Next(app, $"claims: 2 sessions of {LanternHop} listed", mark);
        Thread.Sleep(500); // the sheet has appeared and takes taps
        XdoTool.Click(places.firstSession);
        Thread.Sleep(300);
        decimal before = LastBalance(app);
        var sent = Stopwatch.StartNew();
        XdoTool.Click(places.send);
        var (answer, at) = app.WaitForLine(l => l.StartsWith("claims: claim:") && !l.Contains(" sent for "), "with the claim's answer",
            from: mark);
        var answered = sent.Elapsed;
        Assert.Contains(" credited: ", answer);
        Assert.DoesNotContain(" 0 coins", answer);
        var (fetched, _) = app.WaitForLine(l => Balance(l) is { } balance && balance > before, "with the balance the claim raised",
            from: at);
        var shown = sent.Elapsed;
        output.WriteLine($"{answer}; {fetched}");
        output.WriteLine($"send tapped → claim answered {answered.TotalMilliseconds:F0} ms, → coins in the balance {shown.TotalMilliseconds:F0} ms");

        app.Signal("TERM");
        Assert.Equal(143, app.WaitForExit());
        // The room counted the claim's coins without a return to the app: its total is the balance.
        Assert.Equal(Balance(fetched), StoredTotal(Path.Combine(data, "prefs.json")));
    }

    static decimal StoredTotal(string prefs)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        var text = document.RootElement.GetProperty(GameManager.PrefsTotal).GetProperty("string").GetString();
        return decimal.Parse(text!, CultureInfo.InvariantCulture);
    }

    /// <summary>The next line with the text after the first <paramref name="from"/> lines; the count of lines up to it.</summary>
    static int Next(AppProcess.Running app, string text, int from) =>
        app.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), $"with \"{text}\"", 60, from).index + 1;

    /// <summary>The balance the wallet manager last fetched, as its log line says it.</summary>
    static decimal LastBalance(AppProcess.Running app) =>
        app.Output.Split('\n').Select(Balance).LastOrDefault(b => b != null) ?? 0;

    static decimal? Balance(string line)
    {
        const string prefix = "wallet service: player fetched (";
        int at = line.IndexOf(prefix, StringComparison.Ordinal);
        if (at < 0) return null;
        var figure = new string(line[(at + prefix.Length)..].TakeWhile(c => c != ')').Where(c => char.IsDigit(c) || c == '.').ToArray());
        return decimal.TryParse(figure, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) ? amount : null;
    }

    /// <summary>
    /// A player onboarded by taps on this data directory, with the game installed and played for a moment, headless at
    /// the window's size; on the way, where each control of the path lies.
    /// </summary>
    static Places InstallAndFindTheWay(string data)
    {
        using var scene = new RoomScene(data);
        scene.Onboard();
        var installed = Orvel.InstallPartnerApp(LanternHop).GetAwaiter().GetResult();
        DeviceApps.Add(LanternHop, installed.GetInstallDate()!.Value);

        var myGames = Tap(scene, () => scene.screen.myGamesButton, "My games");
        UsageWalletAppWidget? Entry() => EngineObject.FindObjectsOfType<UsageWalletAppWidget>()
            .FirstOrDefault(w => w.App?.packageName == LanternHop);
        var open = Tap(scene, () => Child(Entry(), "Open"), "the game's Open");
        var device = EngineObject.FindObjectsOfType<SimulatedDevice>().Single();
        scene.StepUntil(() => device.current is PartnerGameScreen, "the game");
        scene.kit.host.StepSeconds(3);
        var home = Tap(scene, () => device.current!.GetComponentsInChildren<Button>()
            .First(b => b.GetComponentInChildren<Text>()?.text == "◀ Home"), "Home");
        scene.StepUntil(() => device.current == null && Application.isFocused, "My games again");

        var missing = Tap(scene, () => Child(Entry(), "Missing Coins"), "Missing coins?");
        var sheet = MissingCoinsSheet.Find()!;
        scene.StepUntil(() => sheet.rows.Count == 1, "the session in the claim sheet");
        scene.kit.host.StepSeconds(1);
        return new Places(myGames, open, home, missing, Centre(sheet.rows[0].button!), Centre(sheet.Dialog.PrimaryButton!));
    }

    static Button? Child(Component? entry, string name) =>
        entry?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.transform.parent!.gameObject.name == name);

    static Vector2 Centre(Button button) => button.rectTransform.screenRect.center;

    /// <summary>
    /// Taps the button's middle once nothing (the start-up's loading overlay) covers it; returns where. The button is
    /// looked for afresh at every frame, as a list rebuilt on the return to the app makes its entries anew.
    /// </summary>
    static Vector2 Tap(RoomScene scene, Func<Button?> find, string what)
    {
        Button? button = null;
        scene.StepUntil(() => (button = find()) is { } b && !b.destroying && !OnScreen.Busy() && UiReach.Reachable(b), what + " to take a tap");
        var at = Centre(button!);
        scene.kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
        scene.kit.host.Tap(at);
        scene.kit.StepFrames(2);
        return at;
    }
}
