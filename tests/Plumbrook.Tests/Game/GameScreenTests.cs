/*
 * Drives a built game screen with taps on a headless host and checks which dialogs, menu parts and
 * links open. The constructor builds the screen on the HouseStage canvas and leaves it inactive; a
 * test fills in the fields it needs, activates the screen and steps two frames before touching it.
 * Taps land on the centre of a control's screen rectangle, and frames are stepped before the
 * outcome is asserted. Dispose hands over to the stage, which clears the static game state and
 * ends the host.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The game screen's buttons, tapped as a player would.</summary>
public sealed class GameScreenTests : IDisposable
{
    readonly HouseStage stage = new(100);
    readonly GameScreen screen;

    public GameScreenTests()
    {
        screen = GameScreenBuilder.Build(stage.canvas);
        // Kept inactive so that a test can assign dialogs first; the screen then wakes with its
        // references already in place.
        screen.gameObject.SetActive(false);
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// An empty panel turned into a dialog, enough to be assigned to a field of the screen and
    /// watched for opening.
    /// </summary>
    DialogBase Screen(string name) => GameDialogs.Make(UiBuild.Panel(stage.canvas, name, Theme.Paper).gameObject, null);

    /// <summary>
    /// The target must sit on a RectTransform, or the cast throws. The three steps give the tap
    /// time to take effect before the caller asserts.
    /// </summary>
    void Tap(Component target)
    {
        stage.host.Tap(((RectTransform)target.transform).screenRect.center);
        stage.Steps(3);
    }

    [Fact]
    public void A_button_whose_screen_is_not_there_stays_disabled_and_opens_nothing()
    {
        screen.gameObject.SetActive(true);
        stage.Steps(2);
        // No dialog field was assigned before activation, so these five buttons have nothing to
        // open.
        var unset = new[] { screen.playButton!, screen.cashOutButton!, screen.myGamesButton!, screen.featuredButton!, screen.rateButton! };
        Assert.All(unset, b => Assert.False(b.interactable));
        Tap(screen.playButton!);
        Assert.Equal(0, DialogBase.activeDialogs);
    }

    [Fact]
    public void Each_button_opens_the_screen_set_for_it_in_the_scene()
    {
        // Each row ties a button to the field that feeds it; the name labels both the panel and
        // the failure messages. Rows and the screens list share one index.
        var wanted = new (Func<GameScreen, Button> button, Action<GameScreen, DialogBase> set, string name)[]
        {
            (s => s.playButton!, (s, d) => s.offerwall = d, "Offerwall"),
            (s => s.cashOutButton!, (s, d) => s.payouts = d, "Payouts"),
            (s => s.myGamesButton!, (s, d) => s.usageWallet = d, "Usage Wallet"),
            (s => s.featuredButton!, (s, d) => s.appRecommendation = d, "Recommendation"),
            (s => s.nextPieceButton!, (s, d) => s.nextPiece = d, "Next Piece"),
        };
        var screens = wanted.Select(w => Screen(w.name)).ToList();
        for (int i = 0; i < wanted.Length; i++) wanted[i].set(screen, screens[i]);
        // The diamond counter opens the stage's own progression screen, so this one is no empty
        // panel.
        screen.progression = stage.progression;
        screen.gameObject.SetActive(true);
        stage.Steps(2);

        for (int i = 0; i < wanted.Length; i++)
        {
            Assert.True(wanted[i].button(screen).interactable, wanted[i].name);
            Tap(wanted[i].button(screen));
            Assert.True(screens[i].gameObject.activeSelf, wanted[i].name + " did not open");
            // Closed before the next round, as the panel lies on the same canvas as the buttons
            // still to be tapped.
            screens[i].Close();
            stage.Steps(2);
        }

        Tap(screen.diamonds!);
        Assert.True(stage.progression.gameObject.activeSelf);
    }

    [Fact]
    public void The_menu_opens_the_rating_dialog_and_a_tap_beside_it_or_the_back_key_closes_it()
    {
        var rating = Screen("Rating");
        screen.rating = rating;
        screen.gameObject.SetActive(true);
        stage.Steps(2);

        Tap(screen.menuButton!);
        Assert.True(screen.menu!.activeSelf);
        // With the menu open, a tap on the diamond counter counts as a tap beside the menu: it
        // closes the menu and opens no dialog.
        Tap(screen.diamonds!);
        Assert.False(screen.menu.activeSelf);
        Assert.Equal(0, DialogBase.activeDialogs);

        Tap(screen.menuButton!);
        stage.host.PressKey(KeyCode.Escape);
        stage.Steps(3);
        Assert.False(screen.menu.activeSelf);

        Tap(screen.menuButton!);
        // The rate button is an item of the menu, so the menu has to be opened first; choosing the
        // item also closes it.
        Tap(screen.rateButton!);
        Assert.True(rating.gameObject.activeSelf);
        Assert.False(screen.menu.activeSelf);
    }

    [Fact]
    public void The_menu_s_arrange_item_puts_the_bars_away_for_the_arranging_bar_and_done_or_the_back_key_brings_them_back()
    {
        var arranger = new GameObject("Arranger").AddComponent<RoomArranger>();
        // A second screen, built with the arranger, is the one tapped here; the fixture's own
        // screen stays inactive so the two don't compete for taps.
        var overlaid = GameScreenBuilder.Build(stage.canvas, arranger);
        screen.gameObject.SetActive(false);
        overlaid.gameObject.SetActive(true);
        stage.Steps(2);
        var overlay = overlaid.arrangeOverlay!;

        // Two rounds on the same screen, left by the done button and then by Escape; the second
        // also proves that arranging can start again after the first.
        foreach (bool byBackKey in new[] { false, true })
        {
            stage.host.Tap(((RectTransform)overlaid.menuButton!.transform).screenRect.center);
            stage.Steps(3);
            stage.host.Tap(((RectTransform)overlaid.arrangeButton!.transform).screenRect.center);
            stage.Steps(3);
            Assert.True(overlay.gameObject.activeSelf);
            Assert.True(arranger.isArranging);
            Assert.All(overlaid.bars, bar => Assert.False(bar.activeSelf));
            Assert.False(overlaid.menu!.activeSelf);

            if (byBackKey) stage.host.PressKey(KeyCode.Escape);
            else stage.host.Tap(((RectTransform)overlay.doneButton!.transform).screenRect.center);
            stage.Steps(3);
            Assert.False(overlay.gameObject.activeSelf);
            Assert.False(arranger.isArranging);
            Assert.All(overlaid.bars, bar => Assert.True(bar.activeSelf));
        }
    }

    [Fact]
    public void The_menu_opens_the_terms_and_the_privacy_policy_and_shows_the_version()
    {
        var opened = new List<string>();
        // The opener is static, so it is put back in the finally block; otherwise later tests
        // would go on adding to this list.
        var browser = Application.openInBrowser;
        Application.openInBrowser = opened.Add;
        try
        {
            var kit = new GameObject("Kit");
            // Inactive while the component is added, so its configuration is set before it wakes.
            kit.SetActive(false);
            var corvana = kit.AddComponent<Corvana>();
            corvana.SandboxConfig = new EnvironmentConfig { TermsOfServiceUrl = "https://example.com/terms", PrivacyPolicyUrl = "https://example.com/privacy" };
            kit.SetActive(true);
            screen.gameObject.SetActive(true);
            stage.Steps(2);

            foreach (var item in new[] { screen.termsButton!, screen.privacyButton! })
            {
                Tap(screen.menuButton!);
                Tap(item);
            }
            Assert.Equal(["https://example.com/terms", "https://example.com/privacy"], opened);
            Assert.Equal(GameScreen.VersionText, screen.versionLabel!.text);
            // The label must equal the constant and also have a form such as "Version 1.2.3 (45)".
            Assert.Matches(@"^Version \d+\.\d+\.\d+ \(\d+\)$", screen.versionLabel.text);
        }
        finally { Application.openInBrowser = browser; }
    }
}
