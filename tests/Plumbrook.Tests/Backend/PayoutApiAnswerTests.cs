/*
 * Checks what PayoutAPI sends and how it reports answers, using the stub server that the base
 * class starts and points the clients at. A test sets stub.answer before the call, passes in the
 * callbacks of an Outcome, lets backend.Deliver bring the call to its end, and then reads the
 * outcome and stub.requests. Picture downloads return tasks instead, so they are stepped until
 * complete.
 */
using System.Text.Json;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>The payout client against a scripted server: headers, bodies, argument checks and odd answers.</summary>
public sealed class PayoutApiAnswerTests : ScriptedServerTests
{
    /// <summary>
    /// Builds a new object each time, so a test that compares with Assert.Same must keep the one it
    /// passed in.
    /// </summary>
    static PayoutOption Option() => new() { Id = new PayoutId { Type = "voucher", Id = 3 }, Name = "Voucher" };

    Outcome<PayoutOption> Request(PayoutOption option, string? network = "Organic")
    {
        var outcome = new Outcome<PayoutOption>();
        PayoutAPI.RequestPayout(option, Uuid, "player@example.com", network, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    [Fact]
    public void A_request_carries_the_five_headers_in_order_and_mail_network_and_option_as_json()
    {
        stub.answer = _ => StubAnswer.Json("""{"payoutId":1}""");
        var option = Option();
        // Success hands back the very option passed in, not one built from the answer.
        Assert.Same(option, Request(option).Succeeded());

        var seen = Assert.Single(stub.requests);
        Assert.Equal(("POST", "/payout/v0/request"), (seen.Method, seen.Path));
        // HTTP adds headers of its own, such as Host, so only the X- ones are compared. Comparing
        // lists checks their order as well.
        var ours = seen.Headers.Where(h => h.name.StartsWith("X-", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            ("X-CLIENT-ID", "io.velmora.plumbrook"), ("X-CLIENT-TOKEN", "client-token"),
            ("X-CLIENT-VERSION", Application.versionCode.ToString()), ("X-LOCALE", Tools.Get2LetterISOCodeFromSystemLanguage()),
            ("X-USER-ID", Uuid),
        }, ours);
        // Compared as text, which fixes the order of the properties and shows that the option is
        // sent as its id alone, without its name.
        Assert.Equal("""{"mail":"player@example.com","campaignType":"Organic","option":{"type":"voucher","id":3}}""", seen.Body);
    }

    [Fact]
    public void An_absent_network_is_sent_as_json_null()
    {
        stub.answer = _ => new StubAnswer(200);
        Request(Option(), network: null).Succeeded();
        using var body = JsonDocument.Parse(Assert.Single(stub.requests).Body);
        // GetProperty throws when the key is missing, so this tells an explicit null from an
        // omitted field.
        Assert.Equal(JsonValueKind.Null, body.RootElement.GetProperty("campaignType").ValueKind);
    }

    /// <summary>
    /// A null failedWith means success is expected. The 200 whose body is not JSON succeeds, which
    /// shows that the body is not parsed.
    /// </summary>
    [Theory]
    [InlineData(204, null, null)]
    [InlineData(200, "not json at all", null)]
    [InlineData(409, """{"errorCode":7}""", "Conflict")]
    [InlineData(400, """{"errorCode":9}""", "BadRequest")]
    public void A_request_succeeds_on_any_2xx_without_reading_the_body_and_fails_otherwise(int status, string? body, string? failedWith)
    {
        stub.answer = _ => new StubAnswer(status, body);
        var option = Option();
        var outcome = Request(option);
        if (failedWith == null)
        {
            Assert.Same(option, outcome.Succeeded());
            return;
        }
        var error = outcome.Failed();
        // The message holds the address, the reason phrase and the name of the status code: 400
        // gives "Bad Request (BadRequest)". The errorCode from the body does not appear in it.
        Assert.Equal($"failed processing response `{stub.BaseUrl}/payout/v0/request`: " +
                     $"{(status == 409 ? "Conflict" : "Bad Request")} ({failedWith})", error.Message);
    }

    /// <summary>
    /// The first case lacks both values and gets the mail error, so the mail is checked before the
    /// UUID.
    /// </summary>
    [Theory]
    [InlineData("", "", "Email is invalid.")]
    [InlineData(null, Uuid, "Email is invalid.")]
    [InlineData("player@example.com", "", "UUID is invalid.")]
    [InlineData("player@example.com", null, "UUID is invalid.")]
    public void A_request_without_mail_or_uuid_fails_at_once_and_sends_nothing(string? mail, string? uuid, string message)
    {
        var outcome = new Outcome<PayoutOption>();
        PayoutAPI.RequestPayout(Option(), uuid, mail, "Organic", outcome.Success, outcome.Failure);
        // There is no Deliver before this: the failure must already be noted when RequestPayout
        // returns, on the calling thread. Settle then gives a second callback or a stray request
        // time to appear.
        Assert.Equal(message, outcome.Failed().Message);
        Assert.Equal(BackendHost.mainThread, outcome.thread);
        backend.Settle();
        Assert.Equal(1, outcome.calls);
        Assert.Empty(stub.requests);
    }

    [Fact]
    public void Options_without_uuid_fail_in_a_later_frame()
    {
        var outcome = new Outcome<PayoutCategory[]?>();
        PayoutAPI.GetPayoutOptions("", outcome.Success, outcome.Failure);
        // Unlike the payout request, this failure is not expected by the time the call returns, so
        // the outcome is delivered before it is read.
        backend.Deliver(outcome);
        Assert.Equal("Uuid is invalid.", outcome.Failed().Message);
        Assert.Empty(stub.requests);
    }

    [Fact]
    public void Options_link_every_option_to_its_category_and_read_prices_exactly()
    {
        stub.answer = _ => StubAnswer.Json("""
            [{"id":1,"name":"Shop","imagePath":"http://x/1.png","description":"d","options":[
                {"id":{"type":"shop","id":1},"name":"Shop 5","imagePath":"http://x/a.png","payout":{"amount":5.10,"currency":"USD"},"units":5},
                {"id":{"type":"shop","id":2},"name":"Shop 10","payout":{"amount":10,"currency":"USD"},"units":10}]},
             {"id":2,"name":"Empty","options":[]}]
            """);
        var outcome = new Outcome<PayoutCategory[]?>();
        PayoutAPI.GetPayoutOptions(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        var categories = outcome.Succeeded()!;

        Assert.Equal(2, categories.Length);
        // The JSON names no category inside an option. The client must set the link, and to the
        // same object that holds the option.
        Assert.All(categories[0].Options!, option => Assert.Same(categories[0], option.Category));
        Assert.Equal(5.10m, categories[0].Options![0].Payout!.Amount);
        Assert.Equal("shop", categories[0].Options![1].Id!.Type);
        Assert.Equal(new[] { "X-CLIENT-ID", "X-CLIENT-TOKEN", "X-CLIENT-VERSION", "X-LOCALE", "X-USER-ID" },
            Assert.Single(stub.requests).Headers.Select(h => h.name).Where(n => n.StartsWith("X-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A JSON null is a success with a null array. The check turns that into -1 to keep it apart
    /// from the 0 of an empty array.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("null", -1)]
    public void Options_may_be_empty_or_absent(string body, int count)
    {
        stub.answer = _ => StubAnswer.Json(body);
        var outcome = new Outcome<PayoutCategory[]?>();
        PayoutAPI.GetPayoutOptions(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        Assert.Equal(count, outcome.Succeeded()?.Length ?? -1);
    }

    [Fact]
    public void Options_that_are_not_an_array_of_categories_fail_with_the_parse_error_inside()
    {
        stub.answer = _ => StubAnswer.Json("""{"categories":[]}""");
        var outcome = new Outcome<PayoutCategory[]?>();
        PayoutAPI.GetPayoutOptions(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        var error = outcome.Failed();
        // The status was 200, so the message ends in OK although the call failed. Only the inner
        // exception tells that parsing was the cause.
        Assert.EndsWith(" (OK)", error.Message);
        Assert.IsAssignableFrom<JsonException>(error.InnerException);
    }

    [Fact]
    public async Task A_picture_download_that_fails_fails_its_task_and_bytes_that_are_no_picture_give_a_blank_sprite()
    {
        stub.answer = seen => seen.Path == "/missing.png" ? new StubAnswer(404, "{}") : new StubAnswer(200, "not a picture");
        var missing = PayoutAPI.HTTPDownloadPayoutImage(new PayoutOption { ImagePath = stub.BaseUrl + "/missing.png" });
        // The download is stepped to its end before the await, since nothing would move the frames
        // on while the test itself waits.
        backend.StepUntil(() => missing.IsCompleted, "the failed download");
        await Assert.ThrowsAsync<HttpRequestException>(() => missing);

        var option = new PayoutOption { ImagePath = stub.BaseUrl + "/garbage.png" };
        var garbage = PayoutAPI.HTTPDownloadPayoutImage(option);
        var again = PayoutAPI.HTTPDownloadPayoutImage(option);
        backend.StepUntil(() => garbage.IsCompleted && again.IsCompleted, "the undecodable downloads");
        var blank = await garbage;
        // Bytes that cannot be decoded do not fail the task. They give a texture of 1 × 1 and a
        // line in the log.
        Assert.Equal((1, 1), (blank.texture.width, blank.texture.height));
        // Two downloads of the same address make two requests, even when the second starts before
        // the first has ended.
        Assert.Equal(2, stub.requests.Count(r => r.Path == "/garbage.png"));
        Assert.Contains(backend.kit.Lines(), l => l.Contains("could not be decoded"));
        // Picture downloads carry none of the service headers.
        Assert.All(stub.requests, r => Assert.DoesNotContain(r.Headers, h => h.name.StartsWith("X-", StringComparison.Ordinal)));
    }
}
