/*
 * Loses the answer to a payout that the service has already booked, and checks that sending it
 * again neither pays twice nor changes the receipt. The app talks to the proxy, which drops or
 * withholds payout answers and records the idempotency keys, while Ledger asks the services
 * directly. One test keeps the app running and taps the voucher again; the other kills it and
 * starts a second stage on the same data directory. In both, the stored PayoutIntent carries the
 * key from the first send to the next, and it must be gone once the receipt shows.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;
using Xunit.Abstractions;

namespace Plumbrook.Tests.Cashout;

/// <summary>
/// A payout whose answer never reaches the app, through a proxy in front of the real services: the service has
/// booked it, the app does not know. Whether the player taps the voucher again or the app was killed and starts
/// again, the same payout is sent again, the service answers it again, and it is paid once.
/// </summary>
public sealed class PayoutIntentEndToEndTests : IClassFixture<LiveServices>, IDisposable
{
    /// <summary>
    /// Costs 2, so a credit of 5 leaves 3 after one payout and would leave 1 after two.
    /// </summary>
    const string Voucher = "Game credit $2";

    readonly LiveServices services;
    readonly AnswerDroppingProxy proxy;
    /// <summary>
    /// One directory per test instance: a second Start finds what the first stage saved, and other
    /// tests do not.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-intent-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the running stage for Dispose; the test that kills the app sets it to null after
    /// disposing of it there.
    /// </summary>
    PayoutStage? stage;

    readonly ITestOutputHelper output;

    public PayoutIntentEndToEndTests(LiveServices services, ITestOutputHelper output)
    {
        this.services = services;
        this.output = output;
        proxy = new AnswerDroppingProxy(services.BaseUrl);
    }

    public void Dispose()
    {
        stage?.Dispose();
        proxy.Dispose();
        // Removed last, once the stage that saves into it is gone.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    PayoutStage Start()
    {
        // The same directory on each call gives a restarted app the same player and the same
        // stored intent.
        stage = new PayoutStage(proxy.BaseUrl, LiveServices.ClientToken, dataDir: dataDir);
        stage.player.Email = "player@example.com";
        return stage;
    }

    static string Receipt(string line) => GameObject.Find(line + " Value")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Goes round the proxy, so these reads are neither dropped nor counted. The id comes from the
    /// last entry of the list and is 0 when the player has no payouts.
    /// </summary>
    async Task<(int payouts, long firstId, decimal balance)> Ledger(string user)
    {
        var payouts = await PayoutLedger.PayoutsAsync(services.BaseUrl, user);
        return (payouts.Count, payouts.Count == 0 ? 0 : payouts[^1].GetProperty("payoutId").GetInt64(),
            await PayoutLedger.BalanceAsync(services.BaseUrl, user));
    }

    [Theory]
    [InlineData(AnswerFate.Drop)]
    [InlineData(AnswerFate.Withhold)]
    public async Task A_lost_answer_then_a_second_tap_on_the_voucher_pays_once_and_shows_the_first_payouts_receipt(AnswerFate fate)
    {
        var s = Start();
        // A withheld answer ends in the client's time-out.
        if (fate == AnswerFate.Withhold) s.backend.UseTimeout(3);
        await services.CreditAsync(s.player.Uuid, 5m);
        s.player.Currency = 5m;
        s.Open();
        proxy.PayoutAnswers = fate;

        s.Tap(s.Widget(Voucher));
        s.Confirm();
        // A withheld answer fails only when the client's own time-out runs out, which has to
        // happen within the 20 seconds allowed here.
        s.StepUntil(() => s.errors.Any(e => e.StartsWith("payout failed: ")), "the lost answer", seconds: 20);
        Assert.Equal(1, proxy.AnswersLost);
        Assert.True(s.generalError.activeSelf);
        var booked = await Ledger(s.player.Uuid);
        // The two sides now disagree: the service has booked the payout, 5 - 2 = 3, while the app
        // shows an error.
        Assert.Equal((1, 3m), (booked.payouts, booked.balance));

        proxy.PayoutAnswers = AnswerFate.Pass;
        s.generalError.SetActive(false);
        Assert.True(s.Widget(Voucher).Interactable);
        // No confirm follows this tap, unlike the first one. The stored intent is sent again as it
        // stands, so the sheet is not shown.
        s.Tap(s.Widget(Voucher));
        s.StepUntil(() => s.Showing(s.screen.SuccessDialog), "the receipt");
        s.backend.Settle();

        var retried = await Ledger(s.player.Uuid);
        output.WriteLine($"{fate}: balance 5 before; after the lost answer {booked.payouts} payout(s), balance {booked.balance}; " +
                         $"after the second tap {retried.payouts} payout(s), balance {retried.balance}, receipt {Receipt("Payout id")}");
        // Still one payout, with the same id and the same balance, so the second send was answered
        // from the first booking.
        Assert.Equal((1, booked.firstId, 3m), retried);
        Assert.Equal(("#" + booked.firstId, "$3.00"), (Receipt("Payout id"), Receipt("Balance left")));
        Assert.Equal(3m, s.player.Currency);
        // The number of sends is left open, but they must all carry one key. The null check below
        // is needed because a row of missing keys would also be equal.
        var keys = proxy.PayoutKeys;
        Assert.True(keys.Count >= 2, "the voucher was sent again");
        Assert.All(keys, k => Assert.Equal(keys[0], k));
        Assert.NotNull(keys[0]);
        // Sending the stored payout again raises no second "requested" event; the pair belongs to
        // the payout, not to the sends.
        Assert.Equal(["shown", "requested " + Voucher, "paid " + Voucher], s.events);
        Assert.Null(PayoutIntent.Stored());

        // Settled: another voucher is a payout of its own.
        s.TapWhenShown("Done Button");
        s.Tap(s.Widget("Donation $1"));
        s.Confirm();
        // The longer key list shows that the new voucher was really sent; a success dialog alone
        // could still be the earlier one.
        s.StepUntil(() => proxy.PayoutKeys.Count > keys.Count && s.Showing(s.screen.SuccessDialog), "the second receipt");
        s.backend.Settle();
        Assert.NotEqual(keys[0], proxy.PayoutKeys[^1]);
        var second = await Ledger(s.player.Uuid);
        // The second payout costs 1, so 3 becomes 2.
        Assert.Equal((2, 2m), (second.payouts, second.balance));
    }

    [Fact]
    public async Task A_payout_on_its_way_when_the_app_is_killed_is_sent_again_first_at_the_next_cash_out_and_paid_once()
    {
        var s = Start();
        var dying = new DyingHandler();
        // Requests of this stage go through a handler that can fall silent, so that the app's code
        // sees neither an answer nor a failure after the kill.
        PayoutAPI.Client = dying.Client();
        string user = s.player.Uuid;
        await services.CreditAsync(user, 5m);
        s.player.Currency = 5m;
        s.Open();
        proxy.PayoutAnswers = AnswerFate.Withhold;
        string? storedWhenSent = null;
        // Reads the saved preferences at the moment the request reaches the proxy. Finding the key
        // in them later shows that the intent was on disk before the service could book anything.
        proxy.OnPayoutRequest = () => storedWhenSent = File.ReadAllText(Path.Combine(dataDir, PlayerPrefs.FileName));

        s.Tap(s.Widget(Voucher));
        s.Confirm();
        // The kill waits until the proxy has held back an answer, because by then the service has
        // booked the payout.
        s.StepUntil(() => proxy.AnswersLost == 1, "the booked payout's answer");
        // Killed before the stage is disposed of, so whatever the disposal does to the open
        // request cannot reach the app as a failure.
        dying.Kill();
        s.Dispose();
        stage = null;
        var booked = await Ledger(user);
        Assert.Equal((1, 3m), (booked.payouts, booked.balance));
        string key = proxy.PayoutKeys.Single()!;
        Assert.Contains(key, storedWhenSent);

        proxy.PayoutAnswers = AnswerFate.Pass;
        var again = Start();
        // The same player has to come back from the data directory, or the resent payout would
        // belong to someone else.
        Assert.Equal(user, again.player.Uuid);
        // Opening the screen is enough: the pending payout goes out without a tap or a confirm,
        // which is why the events below have no "requested".
        again.Open();
        again.StepUntil(() => again.Showing(again.screen.SuccessDialog), "the receipt after the restart");
        again.backend.Settle();

        var restarted = await Ledger(user);
        output.WriteLine($"killed mid-request: balance 5 before; at the kill {booked.payouts} payout(s), balance {booked.balance}; " +
                         $"after the restart {restarted.payouts} payout(s), balance {restarted.balance}, receipt {Receipt("Payout id")}");
        // Exactly two sends, one before the kill and one after the restart, both with the key that
        // was saved.
        Assert.Equal([key, key], proxy.PayoutKeys);
        Assert.Equal((1, booked.firstId, 3m), restarted);
        Assert.Equal((Voucher, "#" + booked.firstId, "$3.00"), (Receipt("Voucher"), Receipt("Payout id"), Receipt("Balance left")));
        // The test gives the restarted stage no balance, so the app must have brought its own
        // record to 3.
        Assert.Equal(3m, again.player.Currency);
        Assert.Equal(["shown", "paid " + Voucher], again.events);
        Assert.Empty(again.errors);
        Assert.Null(PayoutIntent.Stored());
    }
}
