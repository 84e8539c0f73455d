/*
 * Checks which line the game controller gives the speech balloon when onboarding ends, a dialog
 * closes or a piece unlocks. The fixture adds a balloon, a payout dialog and a game canvas object
 * to a HouseStage whose single piece costs 100 diamonds. Tests read the outcome from textEntered
 * and clear it before an action whose own words matter. The balloon's active reference and the
 * onboarding event are static, so Dispose clears both.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>What the controller makes the character say at the end of onboarding, after payouts and unlocks.</summary>
public sealed class GameSpeechTests : IDisposable
{
    readonly HouseStage stage = new(100);
    readonly SpeechBalloon balloon;
    readonly DialogBase payouts;
    readonly GameObject gameCanvas = new("Game Screen");

    public GameSpeechTests()
    {
        // A balloon of an earlier engine run would make this one stand down.
        SpeechBalloon.active = null;
        balloon = new GameObject("Balloon").AddComponent<SpeechBalloon>();
        payouts = GameDialogs.Make(new GameObject("Payouts", typeof(RectTransform)), null);
        // The stage has already woken the controller, so it gets these fields only after its
        // Awake.
        stage.game.payouts = payouts;
        stage.game.gameCanvas = gameCanvas;
        gameCanvas.SetActive(false);
        // Set after the stage is built, because building it calls StoreReview.Reset.
        StoreReview.injectedRequestError = StoreReviewErrorCode.StoreUnavailable;
    }

    public void Dispose()
    {
        // Drops the handlers of this run's controller, which the next test's event would otherwise
        // still call.
        Events.Onboarding.onEnd = null;
        stage.Dispose();
        SpeechBalloon.active = null;
    }

    /// <summary>Ends an onboarding pass and reports what the balloon is to say ("" when nothing).</summary>
    string EndOnboarding()
    {
        balloon.textEntered = "";
        // Throws when nothing has subscribed, so the controller must be awake by now.
        Events.Onboarding.onEnd!.Invoke();
        return balloon.textEntered;
    }

    [Fact]
    public void The_first_pass_of_an_install_welcomes_later_passes_of_the_run_say_welcome_back()
    {
        Assert.Equal(balloon.welcomeMessage, EndOnboarding());
        Assert.True(gameCanvas.activeSelf);
        Assert.Contains(EndOnboarding(), balloon.backToAppMessages);
    }

    [Fact]
    public void A_new_run_of_an_install_that_was_welcomed_says_nothing_at_its_first_pass()
    {
        Assert.False(GameManager.hasSeenWelcomeBubble);
        Assert.Equal("", EndOnboarding());
        Assert.Contains(EndOnboarding(), balloon.backToAppMessages);
    }

    [Fact]
    public void Closing_the_payout_screen_speaks_of_payouts_and_of_a_successful_one_once()
    {
        void CloseAndHear(string message)
        {
            // Cleared between Show and Close, so only words caused by the close are compared.
            payouts.Show();
            balloon.textEntered = "";
            payouts.Close();
            Assert.Equal(message, balloon.textEntered);
        }
        CloseAndHear(balloon.payoutMessage);
        // The success is used up by one close: the next speaks of it, and the one after returns to
        // the plain payout line.
        Events.Payout.OnSuccessfulPayout!.Invoke(new PayoutOption());
        CloseAndHear(balloon.payoutSuccessMessage);
        CloseAndHear(balloon.payoutMessage);
    }

    [Fact]
    public void The_level_up_line_follows_the_level_up_dialog_s_close_once_and_other_dialogs_say_nothing()
    {
        gameCanvas.SetActive(true);
        // Exactly the cost of the only piece, so it can be unlocked.
        stage.HaveDiamonds(100);
        // Steps just past the settling time, after which the level-up dialog opens by itself.
        stage.host.StepSeconds(GameManager.RoomSettleSeconds + 0.1f);
        Assert.True(stage.levelUp.gameObject.activeSelf);
        Assert.Equal("", balloon.textEntered); // nothing is said over the dialog
        stage.levelUp.Close();
        Assert.Equal(balloon.levelUpMessage, balloon.textEntered);
        stage.progression.Show();
        balloon.textEntered = "";
        stage.progression.Close();
        Assert.Equal("", balloon.textEntered);
    }

    [Fact]
    public void Closing_the_progression_before_the_level_up_says_the_line_there_and_only_there()
    {
        gameCanvas.SetActive(true);
        stage.progression.Show();
        stage.HaveDiamonds(100);
        // The level-up dialog opens while the progression screen is still showing. Whichever
        // closes first says the line, so the later close of the level-up dialog stays silent.
        stage.pieces[0].Unlock(); // bought on the progression screen
        Assert.True(stage.levelUp.gameObject.activeSelf);
        balloon.textEntered = "";
        stage.progression.Close();
        Assert.Equal(balloon.levelUpMessage, balloon.textEntered);
        balloon.textEntered = "";
        stage.levelUp.Close();
        Assert.Equal("", balloon.textEntered);
    }
}
