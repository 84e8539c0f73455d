/*
 * Takes one player through a whole cash-out and then checks that the receipt, the ledger, the
 * local player and the event log agree. The constructor builds the stage, installs a simulated
 * device and starts the offerwall SDK with its terms accepted, so the test body begins with the
 * face check ready to run. From there the test taps in the app, then on the phone's own camera
 * screen, then in the app again, stepping frames until each dialog shows. The app's screen and the
 * service hold the balance separately, so both are set before the screen opens.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>
/// A player with a credited balance cashes out by taps: the voucher, an address typed into the e-mail field, the
/// face check on the simulated phone's camera, and the receipt, all through the real services.
/// </summary>
public sealed class CashOutEndToEndTests : IClassFixture<LiveServices>, IDisposable
{
    readonly LiveServices services;
    readonly PayoutStage stage;
    readonly SimulatedDevice device;

    public CashOutEndToEndTests(LiveServices services)
    {
        this.services = services;
        // Comes before the SDK's start below, which takes the player's Uuid from this stage and
        // steps its frames.
        stage = new PayoutStage(services.BaseUrl, LiveServices.ClientToken, verification: true);
        device = SimulatedDevice.Install();
        // Set before Init, so that the SDK's start already talks to the local services.
        Orvel.serverUrl = services.BaseUrl + "/orvel/v1";
        bool started = false, accepted = false;
        Orvel.Init(LiveServices.VendorApiKey, new OrvelOptions { userId = stage.player.Uuid }, "Organic", "Organic",
            () => started = true, e => throw e);
        // The SDK reports back while frames are stepped, so each callback is awaited here before
        // the next call is made.
        stage.StepUntil(() => started, "the offerwall SDK");
        Orvel.SetTosAccepted(() => accepted = true, e => throw e);
        stage.StepUntil(() => accepted, "the terms");
    }

    public void Dispose() => stage.Dispose();

    void TapOnPhone(string caption)
    {
        // Searches the device's current screen, not the app's, for a button whose text is exactly
        // the caption; First throws when there is none.
        var button = device.current!.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()?.text == caption);
        stage.host.Tap(button.rectTransform.screenRect.center);
        stage.host.StepFrames(3);
    }

    /// <summary>
    /// Relies on the receipt naming each value's object after its line, as in "Price Value".
    /// </summary>
    string Receipt(string line) => GameObject.Find(line + " Value")!.GetComponent<Text>()!.text;

    [Fact]
    public async Task A_credited_player_picks_a_voucher_types_an_address_passes_the_face_check_and_gets_a_receipt()
    {
        await services.CreditAsync(stage.player.Uuid, 7.25m);
        // What the wallet manager has fetched by the time the player opens the screen.
        stage.player.Currency = 7.25m;
        // With no address stored, the tap on the voucher leads to the e-mail dialog first.
        stage.player.Email = "";
        stage.Open();

        stage.Tap(stage.Widget("Game credit $5"));
        Assert.True(stage.Showing(stage.screen.EmailDialog));
        // No tap on the field comes before the typing, so the dialog has to take key input as soon
        // as it shows.
        stage.host.Type("player.one@example.com");
        stage.host.StepFrames(2);
        stage.Tap("Send voucher Button");

        stage.StepUntil(() => stage.Showing(stage.screen.IdentityVerificationModule!.MainDialog), "the face check's consent");
        stage.host.StepFrames(12); // the dialog has faded in
        stage.Tap("Start face check Button");
        stage.StepUntil(() => device.current is FaceCheckScreen, "the camera");
        stage.host.Step();
        // The camera screen takes the focus from the app; the focus must be back once the verified
        // dialog shows.
        Assert.False(Application.isFocused);
        // Frames are stepped until the camera turns green, and only then is Blink tapped.
        var camera = (FaceCheckScreen)device.current!;
        while (!camera.isGreen) stage.host.Step();
        TapOnPhone("Blink");

        stage.StepUntil(() => stage.Showing(stage.screen.IdentityVerificationModule!.SuccessDialog), "the verified dialog");
        Assert.True(Application.isFocused);
        // One dialog at a time: the confirmation waits for the verified dialog, the receipt for the confirmation.
        stage.Tap("Continue Button");
        stage.Confirm();
        stage.StepUntil(() => stage.Showing(stage.screen.SuccessDialog), "the payout's success dialog");
        stage.host.Step();
        Assert.False(stage.Showing(stage.screen.IdentityVerificationModule!.SuccessDialog));

        var payouts = await PayoutLedger.PayoutsAsync(services.BaseUrl, stage.player.Uuid);
        var payout = Assert.Single(payouts);
        Assert.Equal(("gamecredit", 2, "player.one@example.com"), (payout.GetProperty("option").GetProperty("type").GetString(),
            payout.GetProperty("option").GetProperty("id").GetInt32(), payout.GetProperty("mail").GetString()));
        // The payout id comes from the ledger, so the receipt must name the payout the service
        // booked. The balance left is 7.25 - 5.00 = 2.25.
        Assert.Equal(("Game credit $5", "$5.00", "player.one@example.com", "#" + payout.GetProperty("payoutId").GetInt64(), "$2.25"),
            (Receipt("Voucher"), Receipt("Price"), Receipt("Sent to"), Receipt("Payout id"), Receipt("Balance left")));
        Assert.Equal(2.25m, await PayoutLedger.BalanceAsync(services.BaseUrl, stage.player.Uuid));
        Assert.Equal((2.25m, "player.one@example.com"), (stage.player.Currency, stage.player.Email));
        // The whole list is compared in order, so a payout requested before the verification
        // succeeded would fail here.
        Assert.Equal(["shown", "verification shown", "verification started", "verification successful",
            "requested Game credit $5", "paid Game credit $5"], stage.events);
        Assert.Empty(stage.errors);
    }
}
