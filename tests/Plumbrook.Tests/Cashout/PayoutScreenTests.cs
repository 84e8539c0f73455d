/*
 * Taps through the payout screen without the face check, on the real services, and compares what
 * the player sees with what the service booked. A tap on a voucher passes the balance check, then
 * the e-mail dialog if the address is not usable, then the confirmation, and only then is the
 * request sent. The tests stop or repeat that path at different points. The balance is held twice,
 * in player.Currency for the screen and in the wallet service for the payout, so a test that is to
 * be paid sets both. The services are shared by the class, and the ledger is read by the player's
 * Uuid.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>The payout flow on the built screen, tapped through, against the real wallet and payout services.</summary>
public sealed class PayoutScreenTests : IClassFixture<LiveServices>, IDisposable
{
    readonly LiveServices services;
    readonly PayoutStage stage;

    public PayoutScreenTests(LiveServices services)
    {
        this.services = services;
        // Verification is not asked for, so nothing stands between a usable address and the
        // confirmation.
        stage = new PayoutStage(services.BaseUrl, LiveServices.ClientToken);
    }

    public void Dispose() => stage.Dispose();

    DefaultPlayer player => stage.player;

    /// <summary>
    /// Asks the service and not the screen, so it shows what was really booked for this player.
    /// </summary>
    Task<List<System.Text.Json.JsonElement>> Payouts() => PayoutLedger.PayoutsAsync(services.BaseUrl, player.Uuid);

    /// <summary>
    /// One case just below the price of 5, one exactly on it and one above: the price itself must
    /// be enough.
    /// </summary>
    [Theory]
    [InlineData("4.99", false)]
    [InlineData("5", true)]
    [InlineData("6.50", true)]
    public async Task A_balance_equal_to_the_price_or_above_pays_out_once_and_a_lower_one_asks_for_more(string balance, bool pays)
    {
        // The amounts are strings because an attribute cannot hold a decimal, and the invariant
        // culture reads the point in "4.99" the same way on any machine.
        player.Currency = decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture);
        player.Email = "player@example.com";
        await services.CreditAsync(player.Uuid, player.Currency);
        int successShowings = 0;
        // The hook outlives the test, so the finally below clears it even when a check fails.
        Events.Dialogs.OnShown = d => { if (d == stage.screen.SuccessDialog) successShowings++; };
        try
        {
            stage.Open();
            var widget = stage.Widget("Gift card $5");
            stage.Tap(widget);
            if (pays) stage.Confirm();
            if (pays) stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the success dialog");
            else stage.backend.Settle();
            // Runs in both cases, so that a second receipt or a late request has time to turn up
            // before they are counted.
            stage.backend.Settle();
        }
        finally { Events.Dialogs.OnShown = null; }

        if (pays)
        {
            Assert.Equal(["shown", "requested Gift card $5", "paid Gift card $5"], stage.events);
            // Exactly one price was taken: from 6.50 the player keeps 1.50, and 1.50 + 5 is 6.50
            // again.
            Assert.Equal(player.Currency + 5m, decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(player.Currency, await PayoutLedger.BalanceAsync(services.BaseUrl, player.Uuid));
            Assert.Single(await Payouts());
            Assert.Equal(1, successShowings);
            // The voucher that was just paid stays disabled, while one refused for lack of balance
            // can be tapped again.
            Assert.False(stage.Widget("Gift card $5").Interactable);
            Assert.False(stage.Showing(stage.screen.NotEnoughCoinsDialog));
        }
        else
        {
            // Too low a balance ends at "clicked": the player is told so by the app itself, and no
            // request is made.
            Assert.Equal(["shown", "clicked Gift card $5"], stage.events);
            Assert.True(stage.Showing(stage.screen.NotEnoughCoinsDialog));
            Assert.True(stage.Widget("Gift card $5").Interactable);
            Assert.Empty(await Payouts());
        }
    }

    [Fact]
    public void The_grouped_list_shows_each_category_with_its_options_in_order_and_hides_the_spinner()
    {
        stage.Open();
        var blocks = stage.screen.ScrollRect!.content!.gameObject.GetComponentsInChildren<PayoutCategoryWidget>();
        Assert.Equal(["Gift cards", "Game credit", "Donations"], blocks.Select(b => b.labelName!.text));
        // Read from the first block only, so this also shows that the options sit inside their own
        // category.
        Assert.Equal(["Gift card $5", "Gift card $10", "Gift card $25"],
            blocks[0].scrollRect!.content!.gameObject.GetComponentsInChildren<PayoutWidget>().Select(w => w.labelName!.text));
        Assert.Equal(["$5.00", "5,000"], new[] { stage.Widget("Gift card $5").labelCurrencyAmount!.text,
            stage.Widget("Gift card $5").labelRequiredUnits!.text });
        Assert.False(stage.loading);
    }

    [Fact]
    public async Task Leaving_the_e_mail_dialog_fails_the_payout_re_enables_the_voucher_and_keeps_the_screen_open()
    {
        // Enough for the $5 card, so the missing address is the only thing in the way.
        player.Currency = 10m;
        player.Email = "";
        stage.Open();
        var widget = stage.Widget("Gift card $5");
        stage.Tap(widget);
        Assert.True(stage.Showing(stage.screen.EmailDialog));
        // Disabled from the tap on, so it cannot be tapped twice while the dialog is open.
        Assert.False(widget.Interactable);

        stage.host.PressKey(KeyCode.Escape);
        stage.host.StepFrames(3);

        Assert.False(stage.Showing(stage.screen.EmailDialog));
        Assert.True(stage.screen.gameObject.activeSelf);
        // Leaving this dialog counts as a failed payout and shows the error dialog, since there is
        // no address to go on with.
        Assert.True(stage.generalError.activeSelf);
        Assert.Contains("payout failed: User didn't enter an email.", stage.errors);
        Assert.True(widget.Interactable);
        // Lets anything still under way finish, so that the empty ledger means no payout was made.
        stage.backend.Settle();
        Assert.Empty(await Payouts());
    }

    [Fact]
    public void An_address_that_is_still_invalid_after_the_e_mail_dialog_fails_with_the_stored_address()
    {
        player.Currency = 10m;
        player.Email = "";
        // Runs before the screen's own listener, which is added when the screen opens.
        stage.screen.EmailDialog!.GetComponent<PayoutEmailDialog>()!.OnEnteredValidEmail += () => player.Email = "broken@";
        stage.Open();
        stage.Tap(stage.Widget("Gift card $5"));
        stage.host.Type("player@example.com");
        stage.host.PressKey(KeyCode.Return);
        stage.host.StepFrames(3);

        // The typed address was usable, but the handler above has replaced it. The screen checks
        // the stored address again after the dialog, and the message quotes that one.
        Assert.Contains("payout failed: Player email is invalid after Email-Dialog verification: `broken@`", stage.errors);
        Assert.True(stage.Widget("Gift card $5").Interactable);
        Assert.DoesNotContain(stage.events, e => e.StartsWith("requested"));
    }

    [Fact]
    public void An_e_mail_dialog_finished_with_no_voucher_tapped_fails_with_the_missing_widget()
    {
        stage.Open();
        // Shown directly instead of by a tap, so the dialog finishes with no voucher for the
        // screen to pay out.
        stage.screen.EmailDialog!.Show();
        stage.host.Type("player@example.com");
        stage.host.StepFrames(2);
        stage.Tap("Send voucher Button");

        Assert.Contains("payout failed: LastClickedWidget is null after Email-Dialog verification.", stage.errors);
        Assert.True(stage.generalError.activeSelf);
        // The address is stored even though the payout fails, so the next tap need not ask for it.
        Assert.Equal("player@example.com", player.Email);
    }

    [Fact]
    public async Task A_refused_request_shows_the_error_dialog_and_makes_the_voucher_tappable_again()
    {
        // The record believes in a balance the wallet does not have: the service refuses with 409.
        player.Currency = 25m;
        player.Email = "player@example.com";
        stage.Open();
        var widget = stage.Widget("Gift card $10");
        stage.Tap(widget);
        stage.Confirm();
        stage.StepUntil(() => stage.errors.Count > 0, "the payout failure");
        stage.host.StepFrames(2);

        Assert.StartsWith("payout failed: failed processing response `", stage.errors.Single());
        Assert.EndsWith("(Conflict)", stage.errors.Single());
        Assert.True(stage.generalError.activeSelf);
        // The refusal gives the voucher back, so the player is not left with a dead button.
        Assert.True(widget.Interactable);
        Assert.False(stage.Showing(stage.screen.SuccessDialog));
        Assert.Empty(await Payouts());
        // The refusal is an answer: the next tap is a payout of its own.
        Assert.Null(PayoutIntent.Stored());
    }

    [Fact]
    public async Task Opening_the_screen_three_times_then_giving_an_address_sends_one_request()
    {
        player.Currency = 5m;
        player.Email = "";
        await services.CreditAsync(player.Uuid, 5m);
        // The screen adds its listener to the e-mail dialog when it opens. If closing did not
        // remove it, one address after four openings would set off several payouts.
        for (int i = 0; i < 3; i++)
        {
            stage.Open();
            stage.screen.gameObject.SetActive(false);
        }
        stage.Open();
        stage.Tap(stage.Widget("Gift card $5"));
        stage.host.Type("player@example.com");
        stage.host.PressKey(KeyCode.Return);
        stage.Confirm();
        stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the success dialog");
        stage.backend.Settle();

        Assert.Single(stage.events, e => e.StartsWith("requested"));
        Assert.Single(await Payouts());
        // One payout takes the whole credit, 5 - 5 = 0.
        Assert.Equal(0m, player.Currency);
    }

    [Fact]
    public async Task A_voucher_whose_request_is_on_its_way_sends_nothing_when_tapped_again_after_reopening()
    {
        player.Currency = 5m;
        player.Email = "player@example.com";
        await services.CreditAsync(player.Uuid, 5m);
        stage.Open();
        stage.Tap(stage.Widget("Gift card $5"));
        stage.Confirm();
        // Closed and opened again before the answer is handled: the new list's widget is tappable.
        stage.screen.gameObject.SetActive(false);
        stage.screen.gameObject.SetActive(true);
        // The widget is new, but the payout from the first tap is still open. This tap must not
        // start another one, and no confirm follows it.
        stage.Tap(stage.Widget("Gift card $5"));
        // Waits for the spinner to go as well as for the receipt, so that the reopened screen has
        // finished loading too.
        stage.StepUntil(() => !stage.loading && stage.Showing(stage.screen.SuccessDialog), "the success dialog");
        stage.backend.Settle();

        // The credit of 5 covers just one $5 card, so a second request could leave no trace in the
        // ledger; the events are checked for that reason.
        Assert.Single(stage.events, e => e.StartsWith("requested"));
        Assert.Single(await Payouts());
    }
}
