/*
 * Checks when the review dialog is offered and what the store review routine does after the dialog
 * is closed. CheckWithBalance sets the player's balance, runs the payout check and waits for the
 * options request; a balance above the cheapest payout opens the dialog, and closing it starts the
 * routine. Injected store errors and a simulated device lead the routine to failure or success. A
 * launch without error raises Events.Rating.OnShown and stores the PrefsReviewShown flag, which
 * ends further offers, while a failure leaves the flag unset.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The review dialog after the first reachable payout, and the store review routine it starts.</summary>
public sealed class StoreReviewPromptTests : IDisposable
{
    // The cheapest option, 2.00, is listed twice and in a later place than a dearer one.
    const string Options = """
        [{"id":1,"name":"Vouchers","options":[
            {"id":{"type":"voucher","id":1},"name":"Five","payout":{"amount":5.00,"currency":"USD"}},
            {"id":{"type":"voucher","id":2},"name":"Two","payout":{"amount":2.00,"currency":"USD"}}]},
         {"id":2,"name":"Cards","options":[
            {"id":{"type":"card","id":3},"name":"Also two","payout":{"amount":2.00,"currency":"USD"}},
            {"id":{"type":"card","id":4},"name":"Three","payout":{"amount":3.00,"currency":"USD"}}]}]
        """;

    readonly GameStage stage = new();

    public StoreReviewPromptTests()
    {
        stage.options = Options;
        stage.AddGame();
    }

    public void Dispose() => stage.Dispose();

    /// <summary>Runs the check with the given balance and steps until the options have come back.</summary>
    void CheckWithBalance(decimal balance)
    {
        stage.player.Currency = balance;
        // The count is taken before the check and the wait is for a higher one, so the helper can
        // run several times in a test without being satisfied by an earlier request.
        int before = stage.RequestsTo("/payout/v0/options");
        stage.game.CheckIfFirstPayoutReached();
        stage.backend.StepUntil(() => stage.RequestsTo("/payout/v0/options") > before, "the options request");
        stage.backend.Settle();
    }

    /// <summary>
    /// Counts over the log lines collected so far, not only the new ones, so the expected number
    /// grows with each further failure in the same test.
    /// </summary>
    int LinesWith(string text) => stage.backend.kit.Lines().Count(l => l.Contains(text));

    /// <summary>
    /// The comparison is strict: 2.00 equals the cheapest payout and opens nothing, 2.001 lies just
    /// above it and does. Balances are passed as text because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("2.00", false)]
    [InlineData("2.001", true)]
    [InlineData("0", false)]
    public void The_review_dialog_opens_only_above_the_cheapest_payout(string balance, bool opens)
    {
        // The invariant culture keeps the point a decimal separator on machines whose language
        // uses a comma.
        CheckWithBalance(decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(opens, stage.review.gameObject.activeSelf);
    }

    [Fact]
    public void The_review_dialog_waits_for_an_open_dialog_to_close_instead_of_opening_over_it()
    {
        var receipt = new GameObject("Receipt");
        receipt.SetActive(false);
        var dialog = receipt.AddComponent<DialogBase>();
        dialog.Show();
        // 2.5 is above the cheapest payout of 2.00, so the open receipt is the only thing that
        // holds the review dialog back.
        CheckWithBalance(2.5m);
        Assert.False(stage.review.gameObject.activeSelf);

        dialog.Close();
        stage.backend.Settle();
        Assert.True(stage.review.gameObject.activeSelf);
    }

    [Fact]
    public void Each_close_starts_the_store_review_once_however_often_the_dialog_was_shown()
    {
        // With this error each run of the routine leaves one line in the log, so counting lines
        // counts runs.
        StoreReview.injectedRequestError = StoreReviewErrorCode.StoreUnavailable;
        const string error = "Error while requesting in-app review: StoreUnavailable";
        CheckWithBalance(2.5m);
        CheckWithBalance(2.5m);
        // Two checks came before this one close. If every showing added its own close handler, the
        // routine would run twice here and log two lines.
        stage.review.Close();
        stage.backend.Settle();
        Assert.Equal(1, LinesWith(error));

        CheckWithBalance(2.5m);
        stage.review.Close();
        stage.backend.Settle();
        Assert.Equal(2, LinesWith(error));
        Assert.False(PlayerPrefs.HasKey(GameManager.PrefsReviewShown));
    }

    [Theory]
    [InlineData(true, "Error while requesting in-app review: InvalidRequest")]
    [InlineData(false, "Error while launching in-app review: InternalError")]
    public void A_failed_review_is_logged_and_offered_again_after_the_next_update(bool atRequest, string error)
    {
        // The review has two stages, a request and then a launch, and each can fail by itself. The
        // theory covers both, as they log different messages but must have the same effect.
        if (atRequest) StoreReview.injectedRequestError = StoreReviewErrorCode.InvalidRequest;
        else StoreReview.injectedLaunchError = StoreReviewErrorCode.InternalError;
        int shown = 0;
        Events.Rating.OnShown += () => shown++;
        try
        {
            CheckWithBalance(2.5m);
            stage.review.Close();
            stage.backend.StepUntil(() => LinesWith(error) == 1, "the error line");
        }
        finally { Events.Rating.OnShown = null; }
        Assert.Equal(0, shown);
        Assert.False(PlayerPrefs.HasKey(GameManager.PrefsReviewShown));

        stage.backend.Settle();
        // The failure does not bring the dialog back by itself; it returns only after Init has run
        // again.
        Assert.False(stage.review.gameObject.activeSelf);
        stage.Init();
        stage.backend.StepUntil(() => stage.review.gameObject.activeSelf, "the review dialog again");
    }

    [Fact]
    public void A_launched_review_raises_the_rating_event_and_is_never_offered_again()
    {
        var device = SimulatedDevice.Install();
        int shown = 0;
        Events.Rating.OnShown += () => shown++;
        try
        {
            CheckWithBalance(2.5m);
            stage.review.Close();
            stage.backend.StepUntil(() => device.current is ReviewSheetScreen, "the review sheet");
            stage.backend.StepUntil(() => !Application.isFocused, "the sheet taking focus");
            // The sheet is up and has the focus, but the event must wait until the player has
            // closed it.
            Assert.Equal(0, shown);
            device.current!.Close();
            stage.backend.StepUntil(() => shown == 1 && Application.isFocused, "the rating event and focus back");
        }
        finally { Events.Rating.OnShown = null; }
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.PrefsReviewShown));

        int asked = stage.RequestsTo("/payout/v0/options");
        stage.Init();
        stage.backend.Settle();
        // With the flag stored, Init does not even ask for the payout options. An unchanged
        // request count therefore shows that the check was skipped early, not merely that the
        // dialog stayed closed.
        Assert.Equal(asked, stage.RequestsTo("/payout/v0/options"));
    }

    [Fact]
    public void Past_the_stores_quota_the_routine_still_runs_and_records_that_the_review_was_launched()
    {
        var device = SimulatedDevice.Install();
        // The store showed its sheet a moment ago, for another reason: it will not show it again for a while.
        Assert.True(StoreReviewQuota.TakeShowing());
        int shown = 0;
        Events.Rating.OnShown += () => shown++;
        try
        {
            CheckWithBalance(2.5m);
            stage.review.Close();
            stage.backend.StepUntil(() => shown == 1, "the rating event");
        }
        finally { Events.Rating.OnShown = null; }
        Assert.Null(device.current);
        Assert.True(Application.isFocused);
        // No sheet appeared and the focus never left, yet the flag is stored. It records a launch
        // that ended without error, not that the player saw anything.
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.PrefsReviewShown));
    }
}
