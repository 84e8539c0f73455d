/*
 * Tests how GameManager responds to the app gaining focus: it starts the kit and runs onboarding,
 * or logs a failure when the scene has no kit. The host starts unfocused, so each test chooses the
 * moment of the first focus gain and then steps frames until the outcome shows. The onboarding
 * events are static, so they are set back to null in a finally block.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The controller drives the kit: each focus gain starts it and, on success, the onboarding chain.</summary>
public sealed class GameFocusTests : IDisposable
{
    readonly KitHost kit = new(focused: false);

    public void Dispose() => kit.Dispose();

    static GameManager Controller()
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        game.gameCanvas = new GameObject("Game Screen");
        // The canvas starts off, so finding it on later proves that the end of onboarding switched
        // it on.
        game.gameCanvas.SetActive(false);
        go.SetActive(true);
        return game;
    }

    [Fact]
    public void Every_focus_gain_starts_the_kit_and_its_onboarding_ends_with_the_game_screen_on()
    {
        KitScene.AddKit(KitScene.Sandbox(InitType.ONLY_TRACKING));
        var game = Controller();
        int ends = 0;
        Events.Onboarding.onEnd += () => ends++;
        try
        {
            kit.host.SetFocus(true);
            kit.StepUntil(() => ends == 1, "the first onboarding pass");
            Assert.IsType<DefaultPlayer>(Corvana.Player);
            Assert.True(game.gameCanvas!.activeSelf);
            var player = Corvana.Player;

            kit.host.SetFocus(false);
            kit.StepFrames(3);
            // Losing focus must not run onboarding; the count moves from 1 to 2 only after focus
            // returns.
            Assert.Equal(1, ends);
            kit.host.SetFocus(true);
            kit.StepUntil(() => ends == 2, "the pass after coming back");
            // The second pass repeats the onboarding but keeps the player object made by the
            // first.
            Assert.Same(player, Corvana.Player);
            Assert.True(game.isReturningToApp);
        }
        finally { Events.Onboarding.onEnd = null; }
    }

    [Fact]
    public void A_focus_gain_without_a_kit_logs_the_failure_and_shows_no_onboarding()
    {
        Controller();
        int starts = 0;
        Events.Onboarding.onStart += () => starts++;
        try
        {
            kit.host.SetFocus(true);
            kit.StepFrames(3);
        }
        finally { Events.Onboarding.onStart = null; }
        Assert.Equal(0, starts);
        Assert.Contains("Failed initializing corvana.", kit.Lines());
    }
}
