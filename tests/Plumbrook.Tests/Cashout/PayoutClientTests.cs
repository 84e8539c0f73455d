/*
 * Calls PayoutAPI directly, without a screen, and checks which callback it answers with and what
 * it sends. A stub server gives the scripted answer and keeps the requests it received, while the
 * backend host delivers the client's result to an Outcome. Each test sets the stub's answer before
 * its call, then delivers, then reads the outcome.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Cashout;

/// <summary>The payout client's answer for a receipt, and its history call.</summary>
public sealed class PayoutClientTests : IDisposable
{
    const string Uuid = "player-1";
    readonly StubServer stub = new();
    readonly BackendHost backend = new();

    public PayoutClientTests() => backend.PointClientsAt(stub.BaseUrl, "token");

    public void Dispose()
    {
        backend.Dispose();
        stub.Dispose();
    }

    static PayoutOption Option() => new() { Id = new PayoutId { Type = "donation", Id = 1 }, Name = "Donation 1" };

    /// <summary>
    /// All three statuses count as success. Only the first body can be read, so it gives payout id
    /// 42; the text that is no JSON and the missing body give no confirmation.
    /// </summary>
    [Theory]
    [InlineData(200, """{"payoutId":42,"balance":2.25,"currency":"USD"}""", 42L)]
    [InlineData(200, "not json", null)]
    [InlineData(204, null, null)]
    public void An_accepted_request_hands_back_the_option_and_the_answer_only_when_it_can_be_read(int status, string? body,
        long? payoutId)
    {
        stub.answer = _ => new StubAnswer(status, body);
        var option = Option();
        var outcome = new Outcome<PayoutOption>();
        var answers = new List<PayoutConfirmation?>();
        PayoutAPI.RequestPayout(option, Uuid, "a@example.com", null, outcome.Success, outcome.Failure, answers.Add);
        backend.Deliver(outcome);

        Assert.Same(option, outcome.Succeeded());
        // The answer callback must run exactly once in each case. For an unreadable body its
        // argument is null, which the null-conditional access turns into a null id to match the
        // expected one.
        Assert.Equal(payoutId, Assert.Single(answers)?.PayoutId);
    }

    [Fact]
    public void The_history_is_asked_with_the_service_headers_and_read_newest_first_as_sent()
    {
        // The ids 9 and 3 stand in the order sent, so the comparison below fails if the client
        // sorts them or turns them round.
        stub.answer = _ => StubAnswer.Json("""
            [{"payoutId":9,"option":{"type":"giftcard","id":2},"name":"Gift card 10","payout":{"amount":10.00,"currency":"USD"},
              "mail":"a@example.com","state":"accepted","created_at":"2026-12-23T10:00:00Z"},
             {"payoutId":3,"option":{"type":"donation","id":1},"name":"Donation 1","payout":{"amount":1,"currency":"USD"},
              "mail":"a@example.com","state":"sent","created_at":"2026-12-22T10:00:00Z"}]
            """);
        var outcome = new Outcome<PayoutHistoryEntry[]?>();
        PayoutAPI.GetPayoutHistory(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);

        var entries = outcome.Succeeded()!;
        // The entries keep the service's lower-case state; the capitalised word comes from
        // PayoutHistoryScreen.StateText.
        Assert.Equal([(9L, "Gift card 10", 10.00m, "Accepted"), (3L, "Donation 1", 1m, "Sent")],
            entries.Select(e => (e.PayoutId, e.Name, e.Payout!.Amount, PayoutHistoryScreen.StateText(e.State))));
        var request = Assert.Single(stub.requests);
        Assert.Equal(("GET", "/payout/v0/history", "token", Uuid), (request.Method, request.Path,
            request.Header("X-CLIENT-TOKEN"), request.Header("X-USER-ID")));
    }

    [Fact]
    public void A_refused_history_fails_with_the_response_error_and_no_uuid_sends_nothing()
    {
        // The failure message ends with the name of the HTTP status, so 401 shows as
        // "(Unauthorized)".
        stub.answer = _ => StubAnswer.Json("""{"errorCode":3}""", 401);
        var refused = new Outcome<PayoutHistoryEntry[]?>();
        PayoutAPI.GetPayoutHistory(Uuid, refused.Success, refused.Failure);
        backend.Deliver(refused);
        Assert.EndsWith("(Unauthorized)", refused.Failed().Message);

        var noUser = new Outcome<PayoutHistoryEntry[]?>();
        PayoutAPI.GetPayoutHistory("", noUser.Success, noUser.Failure);
        backend.Deliver(noUser);
        Assert.Equal("Uuid is invalid.", noUser.Failed().Message);
        // The one request is the refused call from above: the call without a user failed before
        // anything reached the server.
        Assert.Single(stub.requests);
    }
}
