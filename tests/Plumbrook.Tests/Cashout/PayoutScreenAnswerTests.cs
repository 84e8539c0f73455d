/*
 * Scripts the server's answers to reach the payout screen's failure paths: options or pictures
 * that fail, a balance refresh that fails, refused payouts, and face checks that pass or are
 * cancelled. Each test sets stub.answer first and then builds its stage, because the stage sends
 * its requests to that server. Options writes the list of vouchers, and VerifyingStage adds the
 * face check with the SDK already started. The tests then compare the dialogs, the spinner, the
 * errors and the stored PayoutIntent, which decides whether the next tap is a new payout or the
 * old one again.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>The payout screen's failure paths and its flat list, with a scripted server for answers the real services never give.</summary>
public sealed class PayoutScreenAnswerTests : IDisposable
{
    readonly StubServer stub = new();
    /// <summary>
    /// Built inside each test, since the tests need different settings; Stage keeps it here so that
    /// Dispose can reach it.
    /// </summary>
    PayoutStage? stage;

    public void Dispose()
    {
        stage?.Dispose();
        stub.Dispose();
    }

    /// <summary>
    /// The first two options go into category 1 and the rest into category 2: A to E become A, B
    /// and C, D, E. With a single option the second category is there but empty.
    /// </summary>
    string Options(params (string name, string picture)[] options) =>
        "[{\"id\":1,\"name\":\"First\",\"options\":[" + string.Join(",", options.Take(2).Select(Option)) + "]}," +
        "{\"id\":2,\"name\":\"Second\",\"options\":[" + string.Join(",", options.Skip(2).Select(Option)) + "]}]";

    /// <summary>
    /// The index comes from Select and starts again in each category, so with A to E both A and C
    /// get id 0. Each voucher costs $1.
    /// </summary>
    string Option((string name, string picture) o, int i) =>
        $$"""{"id":{"type":"kind","id":{{i}}},"name":"{{o.name}}","imagePath":"{{stub.BaseUrl}}{{o.picture}}","payout":{"amount":1,"currency":"USD"},"units":1}""";

    PayoutStage Stage(bool grouped = true, bool verification = false) =>
        stage = new PayoutStage(stub.BaseUrl, "token", grouped, verification);

    [Fact]
    public void Failed_options_show_the_error_dialog_and_keep_the_spinner()
    {
        stub.answer = _ => StubAnswer.Json("{}", 500);
        var s = Stage();
        // Switched on directly, because the list that a normal opening leads to never arrives
        // here; the test waits for the error instead.
        s.screen.gameObject.SetActive(true);
        s.StepUntil(() => s.errors.Count > 0, "the failure");
        s.backend.Settle();

        Assert.StartsWith("get payout options failed: failed processing response `", s.errors.Single());
        Assert.True(s.generalError.activeSelf);
        // There is no list to show, so the spinner is never taken away, even after the work has
        // settled.
        Assert.True(s.loading);
    }

    [Fact]
    public void Without_a_category_template_every_option_is_listed_in_order_until_a_picture_fails()
    {
        // Only D's picture answers 404. The others get a 200 with an empty object for a body, and
        // their vouchers are still listed, so it is the failed request that stops the list.
        stub.answer = r => r.Path == "/payout/v0/options"
            ? StubAnswer.Json(Options(("A", "/a.png"), ("B", "/b.png"), ("C", "/c.png"), ("D", "/missing.png"), ("E", "/e.png")))
            : r.Path == "/missing.png" ? new StubAnswer(404) : StubAnswer.Json("{}");
        var s = Stage(grouped: false);
        s.screen.gameObject.SetActive(true);
        s.StepUntil(() => s.Widgets().Count == 4, "four widgets");
        s.backend.Settle();

        var widgets = s.Widgets();
        // The null is D: its widget was made before its picture failed and never got its option. E
        // comes after it and has no widget at all.
        Assert.Equal(["A", "B", "C", null], widgets.Select(w => w.payoutOption?.Name));
        Assert.Empty(s.screen.ScrollRect!.content!.gameObject.GetComponentsInChildren<PayoutCategoryWidget>());
        // The list never reached its end, so the spinner stays.
        Assert.True(s.loading);
    }

    [Fact]
    public void A_booked_payout_whose_balance_refresh_fails_shows_its_receipt_and_the_wallet_fetches_the_balance_later()
    {
        // The answer below reads this variable on each request, so assigning to it during the test
        // changes what the wallet path returns.
        string balance = """{"balance":1,"currency":"USD"}""";
        stub.answer = r => r.Path switch
        {
            "/payout/v0/options" => StubAnswer.Json(Options(("A", "/a.png"))),
            "/payout/v0/request" => StubAnswer.Json("""{"payoutId":7,"balance":0.5,"currency":"USD"}"""),
            "/wallet/v0/balance" => balance == "" ? StubAnswer.Json("{}", 500) : StubAnswer.Json(balance),
            _ => StubAnswer.Json("{}"),
        };
        var s = Stage();
        s.player.Email = "player@example.com";
        s.backend.AddWalletManager();
        WalletManager.Init(s.player, null, e => throw e);
        // Waiting for the retry flag to be down as well means that finding it up later can only
        // come from the failed refresh.
        s.StepUntil(() => s.player.Currency == 1m && !WalletManager.RetryUpdatingBalance, "the wallet's first balance");
        s.Open();
        // From here on the balance refresh fails, while the payout request still succeeds.
        balance = "";

        s.Tap(s.Widget("A"));
        s.Confirm();
        s.StepUntil(() => s.Showing(s.screen.SuccessDialog), "the receipt");
        s.host.StepFrames(2);

        Assert.Equal(["shown", "requested A", "paid A"], s.events);
        // The receipt's $0.50 comes from the payout's own answer, so it does not depend on the
        // refresh that failed.
        Assert.Equal(("#7", "$0.50"), (GameObject.Find("Payout id Value")!.GetComponent<Text>()!.text,
            GameObject.Find("Balance left Value")!.GetComponent<Text>()!.text));
        Assert.False(s.generalError.activeSelf);
        // The only error is the wallet's 500. It is reported, but it neither opens the error
        // dialog nor undoes the payout.
        Assert.EndsWith("(InternalServerError)", Assert.Single(s.errors));
        Assert.True(WalletManager.RetryUpdatingBalance);

        balance = """{"balance":0.25,"currency":"USD"}""";
        // 0.25 differs from the first balance of 1 and from the payout's 0.5, so only a later
        // fetch can have brought it.
        s.StepUntil(() => s.player.Currency == 0.25m, "the wallet's later balance");
        Assert.False(WalletManager.RetryUpdatingBalance);
    }

    /// <summary>
    /// A 4xx is the service's decision, so the payout is over. After a 5xx the app cannot know
    /// whether it was booked, so the intent has to stay.
    /// </summary>
    [Theory]
    [InlineData(503, false)]
    [InlineData(500, false)]
    [InlineData(409, true)]
    [InlineData(400, true)]
    public void A_refusal_settles_the_payout_and_a_server_error_leaves_it_to_be_sent_again_with_its_key(int status, bool settled)
    {
        // Only the first send gets the failing status, and later ones succeed. The count is raised
        // with Interlocked because answers may be worked out on the server's threads.
        int sends = 0;
        stub.answer = r => r.Path switch
        {
            "/payout/v0/options" => StubAnswer.Json(Options(("A", "/a.png"))),
            "/payout/v0/request" => Interlocked.Increment(ref sends) == 1
                ? StubAnswer.Json("{}", status)
                : StubAnswer.Json("""{"payoutId":3,"balance":0,"currency":"USD"}"""),
            "/wallet/v0/balance" => StubAnswer.Json("""{"balance":0,"currency":"USD"}"""),
            _ => StubAnswer.Json("{}"),
        };
        var s = Stage();
        s.player.Currency = 1m;
        s.player.Email = "player@example.com";
        s.Open();
        s.Tap(s.Widget("A"));
        s.Confirm();
        s.StepUntil(() => s.errors.Count > 0, "the failed payout");
        s.host.StepFrames(2);
        Assert.True(s.generalError.activeSelf);
        // Checks both directions: the intent is gone after 409 and 400, and still stored after 503
        // and 500.
        Assert.Equal(settled, PayoutIntent.Stored() == null);

        s.generalError.SetActive(false);
        s.Tap(s.Widget("A"));
        // Only a settled payout makes the tap a new one, which asks again.
        if (settled) s.Confirm();
        s.StepUntil(() => s.Showing(s.screen.SuccessDialog), "the receipt");

        var keys = stub.requests.Where(r => r.Path == "/payout/v0/request").Select(r => r.Header("Idempotency-Key")).ToList();
        Assert.Equal(2, keys.Count);
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        // After a 503 both keys must be equal, so that the service can tell it is the same payout;
        // after a 409 they must differ, since the second tap is a new one.
        Assert.Equal(!settled, keys[0] == keys[1]);
        Assert.Null(PayoutIntent.Stored());
    }

    /// <summary>The vendor's face-check answers for the verification paths; consent is given by the SDK's start.</summary>
    PayoutStage VerifyingStage(string faceStatus)
    {
        // The faceStatus argument is the only part that differs between the tests; the init answer
        // reports the terms as accepted already, so no separate call is needed.
        stub.answer = r => r.Path switch
        {
            "/payout/v0/options" => StubAnswer.Json(Options(("A", "/a.png"))),
            "/payout/v0/request" => StubAnswer.Json("""{"payoutId":8,"balance":0,"currency":"USD"}"""),
            "/wallet/v0/balance" => StubAnswer.Json("""{"balance":0,"currency":"USD"}"""),
            "/orvel/v1/init" => StubAnswer.Json("""{"tosAccepted":true,"usageAccepted":true}"""),
            "/orvel/v1/face" => StubAnswer.Json($$"""{"status":"{{faceStatus}}"}"""),
            _ => StubAnswer.Json("{}"),
        };
        var s = Stage(verification: true);
        // The address has to be set before Init, which sends the first request to it.
        Orvel.serverUrl = stub.BaseUrl + "/orvel/v1";
        bool started = false;
        Orvel.Init("key", new OrvelOptions { userId = s.player.Uuid }, "Organic", "Organic", () => started = true, e => throw e);
        s.StepUntil(() => started, "the SDK");
        // Exactly the voucher's price, which is enough to pay out.
        s.player.Currency = 1m;
        s.player.Email = "player@example.com";
        s.Open();
        return s;
    }

    [Fact]
    public void An_already_verified_player_is_paid_after_the_verification_and_sees_the_receipt_after_the_verified_dialog()
    {
        // With "verified" as the answer there is no consent and no camera; the verified dialog
        // comes straight after the tap.
        var s = VerifyingStage("verified");
        var module = s.screen.IdentityVerificationModule!;
        s.Tap(s.Widget("A"));
        // The confirmation waits for the verified dialog to close, the receipt for the confirmation.
        s.StepUntil(() => s.Showing(module.SuccessDialog), "the verified dialog");
        // The confirmation has already been asked for but is held in the queue, so the two dialogs
        // do not overlap.
        Assert.True(DialogQueue.IsWaiting(s.screen.ConfirmDialog!));
        s.Tap(module.SuccessDialog!.PrimaryButton!);
        s.Confirm();
        s.StepUntil(() => s.Showing(s.screen.SuccessDialog), "the payout's success dialog");
        s.backend.Settle();
        // The request comes after the verification, although the voucher was tapped before it.
        Assert.Equal(["shown", "verification successful", "requested A", "paid A"], s.events);
        Assert.False(s.Showing(module.SuccessDialog));
        Assert.Equal("#8", GameObject.Find("Payout id Value")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Cancelling_the_face_check_re_enables_the_voucher_without_an_error_dialog()
    {
        // With this status the tap leads to the consent dialog, which is where the player can turn
        // back.
        var s = VerifyingStage("not_verified");
        var widget = s.Widget("A");
        s.Tap(widget);
        s.StepUntil(() => s.Showing(s.screen.IdentityVerificationModule!.MainDialog), "the consent");
        s.host.StepFrames(12);
        s.Tap("Not now Button");
        s.backend.Settle();

        // Turning back is the player's choice and not a failure: the voucher is free again and no
        // error is reported.
        Assert.True(widget.Interactable);
        Assert.False(s.generalError.activeSelf);
        Assert.Empty(s.errors);
        Assert.DoesNotContain(s.events, e => e.StartsWith("requested"));
        Assert.True(s.screen.gameObject.activeSelf);
    }

    [Fact]
    public void A_verification_that_succeeds_with_no_voucher_tapped_fails_with_the_missing_widget()
    {
        var s = VerifyingStage("verified");
        // Starts the module directly, so the verification succeeds while the screen has no tapped
        // voucher to go on with.
        s.screen.IdentityVerificationModule!.StartVerification();
        s.StepUntil(() => s.errors.Count > 0, "the failure");

        Assert.Equal("payout failed: LastClickedWidget is null after Verification-Dialog verification.", s.errors.Single());
        Assert.True(s.generalError.activeSelf);
    }
}
