/*
 * Checks that the confirmation sheet is the gate in front of the payout request: confirming sends
 * one request, while cancelling, going back or changing the address sends none. The stub server
 * answers by path and records what it receives, so each test can look at the requests as well as
 * at the screen. The player starts with 1.50 and a stored address, and the voucher costs 1.00, so
 * a tap leads straight to the sheet. Each test opens it through TapVoucherAndWaitForTheSheet, acts
 * on it, and ends with a confirm that must produce exactly one request.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>
/// The sheet between a tapped voucher and the payout request: nothing is sent before its confirm button, and
/// leaving it leaves everything as it was. A scripted server shows what the app sends.
/// </summary>
public sealed class PayoutConfirmTests : IDisposable
{
    const string Address = "player@example.com";

    readonly StubServer stub = new();
    readonly PayoutStage stage;

    public PayoutConfirmTests()
    {
        // The answers are in place before the stage exists, so its first request already finds
        // them. The payout and wallet answers both say 0.5, which is the 1.5 set below less the
        // price of 1; a path not listed gets an empty object.
        stub.answer = r => r.Path switch
        {
            "/payout/v0/options" => StubAnswer.Json(
                $$"""[{"id":1,"name":"Gift cards","options":[{"id":{"type":"giftcard","id":1},"name":"Gift card 1","imagePath":"{{stub.BaseUrl}}/g.png","payout":{"amount":1,"currency":"USD"},"units":1}]}]"""),
            "/payout/v0/request" => Answered(TimeSpan.FromMilliseconds(300), """{"payoutId":9,"balance":0.5,"currency":"USD"}"""),
            "/wallet/v0/balance" => StubAnswer.Json("""{"balance":0.5,"currency":"USD"}"""),
            _ => StubAnswer.Json("{}"),
        };
        stage = new PayoutStage(stub.BaseUrl, "token");
        stage.player.Currency = 1.5m;
        stage.player.Email = Address;
        stage.Open();
    }

    public void Dispose()
    {
        // The stage goes first, so the app is gone before the server it talks to.
        stage.Dispose();
        stub.Dispose();
    }

    /// <summary>An answer that takes a moment, so the wait for it can be seen.</summary>
    static StubAnswer Answered(TimeSpan after, string body)
    {
        Thread.Sleep(after);
        return StubAnswer.Json(body);
    }

    /// <summary>
    /// Looked up anew on each use, so it finds the widget that is in the list at that moment.
    /// </summary>
    PayoutWidget Voucher => stage.Widget("Gift card 1");

    PayoutConfirmDialog Sheet => stage.screen.ConfirmDialog!.GetComponent<PayoutConfirmDialog>()!;

    /// <summary>
    /// The server also records requests for the options, the picture and the balance, so only those
    /// to the payout path are kept.
    /// </summary>
    List<SeenRequest> PayoutRequests() => stub.requests.Where(r => r.Path == "/payout/v0/request").ToList();

    void TapVoucherAndWaitForTheSheet()
    {
        stage.Tap(Voucher);
        stage.StepUntil(() => stage.Showing(stage.screen.ConfirmDialog), "the confirmation");
        // The extra frames let the sheet finish appearing before a test reads or taps it.
        stage.host.StepFrames(20);
    }

    [Fact]
    public void The_sheet_shows_the_voucher_price_address_and_balance_after_and_only_confirm_sends_the_stored_intent()
    {
        TapVoucherAndWaitForTheSheet();
        // Work still under way may finish first, so that the empty request list below means that
        // nothing was sent.
        stage.backend.Settle();

        // The balance after is worked out before any request: 1.50 - 1.00 = 0.50.
        Assert.Equal(("Gift card 1", "$1.00", Address, "$0.50"), (Sheet.labelVoucher!.text, Sheet.labelPrice!.text,
            Sheet.labelEmail!.text, Sheet.labelBalanceAfter!.text));
        // The list's picture, or the sheet's own download when the list's had not arrived yet.
        stage.StepUntil(() => Sheet.image!.sprite != null, "the voucher's picture on the sheet");
        Assert.Empty(PayoutRequests());
        // The intent is stored by confirming, not by opening the sheet, so a sheet that is left
        // has nothing to send again.
        Assert.Null(PayoutIntent.Stored());
        Assert.Equal(["shown"], stage.events);

        stage.Tap("Confirm Button");
        // The scripted answer takes 300 ms, which keeps the request open long enough for the
        // spinner to be seen.
        Assert.True(stage.loading, "a spinner while the payout is on its way");
        stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the receipt");

        Assert.False(stage.loading);
        var sent = Assert.Single(PayoutRequests());
        Assert.Contains(Address, sent.Body);
        // The key is what lets a service recognise the same payout when it is sent again.
        Assert.False(string.IsNullOrEmpty(sent.Header("Idempotency-Key")));
        Assert.False(stage.Showing(stage.screen.ConfirmDialog));
        Assert.Equal(["shown", "requested Gift card 1", "paid Gift card 1"], stage.events);
    }

    [Theory]
    [InlineData("the cancel button")]
    [InlineData("the back key")]
    public void Leaving_the_sheet_sends_nothing_and_leaves_the_screen_as_it_was(string how)
    {
        TapVoucherAndWaitForTheSheet();
        if (how == "the back key") stage.host.PressKey(KeyCode.Escape);
        else stage.Tap("Cancel Button");
        stage.host.StepFrames(3);
        // A request set off by leaving would have reached the server by now, so the checks below
        // would see it.
        stage.backend.Settle();

        Assert.False(stage.Showing(stage.screen.ConfirmDialog));
        Assert.True(stage.screen.gameObject.activeSelf);
        Assert.False(stage.generalError.activeSelf);
        Assert.True(Voucher.Interactable);
        // The tapped voucher is forgotten as well as re-enabled; otherwise a later step could act
        // on a choice the player has dropped.
        Assert.Null(stage.screen.LastClickedWidget);
        Assert.Empty(PayoutRequests());
        Assert.Null(PayoutIntent.Stored());
        Assert.Equal((1.5m, Address), (stage.player.Currency, stage.player.Email));
        Assert.Equal(["shown"], stage.events);
        Assert.Empty(stage.errors);

        // A fresh showing, whose confirm works.
        TapVoucherAndWaitForTheSheet();
        stage.Tap("Confirm Button");
        stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the receipt");
        // The server's list covers the whole test, so a single request also shows that the sheet
        // that was left sent none.
        Assert.Single(PayoutRequests());
    }

    [Theory]
    [InlineData("a new address", "new.player@example.com")]
    [InlineData("leaving the e-mail dialog", Address)]
    public void Change_leads_through_the_e_mail_dialog_back_to_the_sheet(string what, string expected)
    {
        TapVoucherAndWaitForTheSheet();
        stage.Tap("Change Email Button");
        Assert.True(stage.Showing(stage.screen.EmailDialog));
        Assert.False(stage.Showing(stage.screen.ConfirmDialog));
        // The expected address also picks the path: the unchanged one means leaving the dialog
        // with the back key, another one means typing it in.
        if (expected == Address) stage.host.PressKey(KeyCode.Escape);
        else
        {
            // The dialog opens with the old address in its field, so it takes one backspace for
            // each of its 18 characters. A frame after each press lets the field handle them one
            // by one.
            for (int i = 0; i < Address.Length; i++)
            {
                stage.host.PressKey(KeyCode.Backspace);
                stage.host.Step();
            }
            stage.host.Type(expected);
            stage.host.StepFrames(2);
            stage.host.PressKey(KeyCode.Return);
        }
        // Both ways out of the e-mail dialog end at the sheet again. Leaving it here is no
        // failure, because a usable address is still stored.
        stage.StepUntil(() => stage.Showing(stage.screen.ConfirmDialog), "the confirmation again after " + what);
        stage.host.StepFrames(20);

        Assert.Equal(expected, Sheet.labelEmail!.text);
        Assert.False(stage.generalError.activeSelf);
        Assert.Empty(PayoutRequests());
        stage.Tap("Confirm Button");
        stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the receipt");
        // The request must carry the address the sheet showed last, not the one it had when the
        // voucher was tapped.
        Assert.Contains($"\"mail\":\"{expected}\"", Assert.Single(PayoutRequests()).Body);
    }
}
