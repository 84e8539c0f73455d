/*
 * Scripts HTTP answers and checks what WalletAPI makes of them: a value, a failure, or an
 * exception thrown at the caller. A test sets stub.answer first, starts a call with an Outcome's
 * Success and Failure as callbacks, passes the outcome to backend.Deliver and then reads it
 * through Succeeded() or Failed(). Balance, StartBonus and LevelReward wrap these steps for the
 * shared Uuid, and the remaining calls spell them out. The stub also queues each request, so
 * method, path, headers and body can be checked. xUnit builds a new instance for each test case,
 * so that queue starts empty.
 */
using System.Net;
using System.Text.Json;
using Velmora.Backend;

namespace Plumbrook.Tests.Backend;

/// <summary>The wallet client against a scripted server: the odd answers the real service never gives.</summary>
public sealed class WalletApiAnswerTests : ScriptedServerTests
{
    /// <summary>
    /// Builds the address expected in error messages. BaseUrl ends without a slash, so the path
    /// must start with one.
    /// </summary>
    string Url(string path) => stub.BaseUrl + path;

    /// <summary>
    /// Runs one balance fetch for Uuid and returns its outcome, leaving the caller to decide
    /// between Succeeded() and Failed(). The request goes out in here, so stub.answer has to be set
    /// before the call.
    /// </summary>
    Outcome<WalletBalance?> Balance()
    {
        var outcome = new Outcome<WalletBalance?>();
        WalletAPI.GetWalletBalance(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    /// <summary>
    /// The start-bonus counterpart of Balance(). It doesn't judge the outcome, because some error
    /// statuses are expected to arrive as successes.
    /// </summary>
    Outcome<StartingBonus?> StartBonus()
    {
        var outcome = new Outcome<StartingBonus?>();
        WalletAPI.GetStartBonus(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    Outcome<LevelRewardResponse?> LevelReward(int level)
    {
        var outcome = new Outcome<LevelRewardResponse?>();
        WalletAPI.GetLevelReward(Uuid, level, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome;
    }

    /// <summary>
    /// The sequence comparison is order-sensitive, so swapping two headers fails the test just as a
    /// missing one does.
    /// </summary>
    [Fact]
    public void Every_request_carries_user_client_and_token_headers_in_that_order_and_the_level_as_json()
    {
        stub.answer = _ => StubAnswer.Json("""{"reward":{"level":3,"amount":0.05,"currency":"USD"}}""");
        LevelReward(3).Succeeded();
        var seen = Assert.Single(stub.requests);
        Assert.Equal(("POST", "/reward/v0/level"), (seen.Method, seen.Path));
        // Headers that the HTTP stack adds itself, such as Host, are filtered out by the prefix
        // before the order is compared.
        var ours = seen.Headers.Where(h => h.name.StartsWith("X-", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { ("X-USER-ID", Uuid), ("X-CLIENT-ID", "io.velmora.plumbrook"), ("X-CLIENT-TOKEN", "client-token") }, ours);
        Assert.Equal("""{"level":3}""", seen.Body);
        // Only the start is compared, which leaves room for a charset suffix.
        Assert.StartsWith("application/json", seen.Header("Content-Type"));
    }

    /// <summary>
    /// The message ends with the reason phrase and then the status name in brackets. For 200 both
    /// are "OK", hence "OK (OK)".
    /// </summary>
    [Fact]
    public void A_non_json_200_fails_naming_the_url_and_OK_with_the_parse_error_inside()
    {
        stub.answer = _ => StubAnswer.Json("<html>maintenance</html>");
        var error = Balance().Failed();
        Assert.Equal($"failed processing response `{Url("/wallet/v0/balance")}`: OK (OK)", error.Message);
        // Accepts subclasses too, since System.Text.Json throws a type derived from JsonException
        // for malformed text.
        Assert.IsAssignableFrom<JsonException>(error.InnerException);
    }

    /// <summary>
    /// 499 has no name in HttpStatusCode, so the number itself is expected in the brackets. Its
    /// null reason interpolates to nothing, which makes the prefix check stop after the colon and
    /// space.
    /// </summary>
    [Theory]
    [InlineData(500, "Internal Server Error", "InternalServerError")]
    [InlineData(401, "Unauthorized", "Unauthorized")]
    [InlineData(404, "Not Found", "NotFound")]
    [InlineData(499, null, "499")]
    public void A_status_outside_2xx_fails_with_reason_phrase_and_status_name(int status, string? reason, string name)
    {
        // The body is valid JSON on purpose: together with the null InnerException below, it shows
        // that the status alone caused the failure.
        stub.answer = _ => new StubAnswer(status, "{}");
        var error = Balance().Failed();
        Assert.StartsWith($"failed processing response `{Url("/wallet/v0/balance")}`: {reason}", error.Message);
        Assert.EndsWith($" ({name})", error.Message);
        Assert.Null(error.InnerException);
    }

    /// <summary>
    /// A null at the top level becomes a successful null record, while a null for the numeric
    /// balance inside a record can't be read and fails with the parse error.
    /// </summary>
    [Fact]
    public void Json_null_is_an_absent_record_but_null_for_a_number_is_unreadable()
    {
        stub.answer = _ => StubAnswer.Json("null");
        Assert.Null(Balance().Succeeded());

        stub.answer = _ => StubAnswer.Json("""{"balance":null,"currency":"USD"}""");
        Assert.IsAssignableFrom<JsonException>(Balance().Failed().InnerException);
    }

    [Fact]
    public void Members_match_by_name_ignoring_case_and_unknown_ones_are_skipped()
    {
        // The unknown member holds a nested object with an array, so skipping it means passing
        // over a whole subtree and not just one value.
        stub.answer = _ => StubAnswer.Json("""{"BALANCE":1.5,"currency":"EUR","extra":{"a":[1]}}""");
        var balance = Balance().Succeeded()!;
        Assert.Equal((1.5, "EUR"), (balance.Balance, balance.Currency));
    }

    /// <summary>
    /// The three timestamps cover the three DateTime kinds: a "Z" suffix gives Utc, an explicit
    /// offset gives Local, and no suffix gives Unspecified. Entries are expected in the order in
    /// which the answer lists them.
    /// </summary>
    [Fact]
    public void Entries_read_oldest_first_with_created_at_in_utc_local_or_as_written()
    {
        stub.answer = _ => StubAnswer.Json("""
            [{"type":"startbonus","amount":0.1,"currency":"USD","created_at":"2026-03-01T10:00:00Z"},
             {"type":"payout","amount":-5,"currency":"USD","created_at":"2026-03-01T12:00:00+02:00"},
             {"type":"orvel","amount":0.25,"created_at":"2026-03-01T13:00:00"}]
            """);
        var outcome = new Outcome<WalletEntry[]?>();
        WalletAPI.GetWalletList(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        var entries = outcome.Succeeded()!;

        Assert.Equal(new[] { "startbonus", "payout", "orvel" }, entries.Select(e => e.Type));
        // DateTime equality ignores Kind, so the kind is compared separately here and below.
        Assert.Equal((DateTimeKind.Utc, new DateTime(2026, 3, 1, 10, 0, 0)), (entries[0].CreatedAt.Kind, entries[0].CreatedAt));
        Assert.Equal(DateTimeKind.Local, entries[1].CreatedAt.Kind);
        // 12:00 at +02:00 is 10:00 UTC. Converting before comparing keeps the check independent of
        // the time zone of the machine running the test.
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), entries[1].CreatedAt.ToUniversalTime());
        Assert.Equal((DateTimeKind.Unspecified, new DateTime(2026, 3, 1, 13, 0, 0)), (entries[2].CreatedAt.Kind, entries[2].CreatedAt));
        Assert.Equal("[payout, -5USD]", entries[1].ToString());
        // The third entry leaves currency out, which reads as null and not as an error.
        Assert.Null(entries[2].Currency);
    }

    [Fact]
    public void An_empty_entry_list_is_a_success()
    {
        stub.answer = _ => StubAnswer.Json("[]");
        var outcome = new Outcome<WalletEntry[]?>();
        WalletAPI.GetWalletList(Uuid, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        Assert.Empty(outcome.Succeeded()!);
    }

    /// <summary>
    /// A 400 with errorCode 6 and a 401 both mean "no bonus" and arrive as successes. The other
    /// rows vary one thing each: another code, an unreadable body, or code 6 under 409. They must
    /// fail, so status and code count together. In those rows available is null because it isn't
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(400, """{"errorCode":6}""", false, null)]
    [InlineData(401, """{"error":"who are you"}""", false, null)]
    [InlineData(400, """{"errorCode":5}""", null, "BadRequest")]
    [InlineData(400, "not json", null, "BadRequest")]
    [InlineData(409, """{"errorCode":6}""", null, "Conflict")]
    public void Start_bonus_answers_no_bonus_as_a_success_and_other_errors_as_failures(int status, string body,
        bool? available, string? failedWith)
    {
        stub.answer = _ => new StubAnswer(status, body);
        var outcome = StartBonus();
        if (failedWith == null)
        {
            var bonus = outcome.Succeeded()!;
            // "No bonus" is still a record, with a zero amount and no currency, so callers test
            // IsAvailable and not for null.
            Assert.Equal((available, 0m, (string?)null), (bonus.IsAvailable, bonus.Amount, bonus.Currency));
            return;
        }
        var error = outcome.Failed();
        Assert.EndsWith($" ({failedWith})", error.Message);
        // The failure carries a parse error only if the error body itself was unreadable; a
        // readable body with another code leaves no JsonException inside.
        Assert.Equal(body == "not json", error.InnerException is JsonException);
    }

    [Fact]
    public void A_granted_start_bonus_is_exact_and_available()
    {
        stub.answer = _ => StubAnswer.Json("""{"amount":0.10}""");
        var bonus = StartBonus().Succeeded()!;
        Assert.Equal(0.10m, bonus.Amount);
        // Decimal equality ignores trailing zeros, so 0.1m would pass the check above. The text
        // shows that the scale was kept, which a detour through double would lose.
        Assert.Equal("0.10", bonus.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The answer has no availability member; a granted amount alone must make the bonus
        // available.
        Assert.True(bonus.IsAvailable);
        Assert.Null(bonus.Currency);
        var seen = Assert.Single(stub.requests);
        Assert.Equal(("POST", "/reward/v0/start-bonus", ""), (seen.Method, seen.Path, seen.Body));
    }

    /// <summary>
    /// Code 4 under status 400 yields a response whose two levels are both null, not a null
    /// response. Code 5 under the same status shows that the code decides.
    /// </summary>
    [Fact]
    public void Level_reward_error_4_is_an_empty_success_and_other_codes_fail()
    {
        stub.answer = _ => StubAnswer.Json("""{"errorCode":4}""", 400);
        var empty = LevelReward(7).Succeeded()!;
        Assert.Null(empty.CurrentLevel);
        Assert.Null(empty.NextLevel);

        stub.answer = _ => StubAnswer.Json("""{"errorCode":5}""", 400);
        Assert.EndsWith(" (BadRequest)", LevelReward(7).Failed().Message);
    }

    /// <summary>
    /// "reward" in the answer fills CurrentLevel and "preview" fills NextLevel. The log line
    /// depends on the first of them alone.
    /// </summary>
    [Fact]
    public void A_level_reward_logs_its_amount_only_when_the_current_level_is_present()
    {
        stub.answer = _ => StubAnswer.Json("""{"reward":{"level":2,"amount":0.07,"currency":"USD"},"preview":{"level":3,"amount":0.1,"currency":"USD"}}""");
        var response = LevelReward(2).Succeeded()!;
        Assert.Equal("[Level:2 Reward:0.07USD]", response.CurrentLevel!.ToString());
        Assert.Equal(3, response.NextLevel!.Level);
        Assert.Contains("wallet service - reward for level 2 is $0.07 ...", backend.kit.Lines());

        // The line logged by the first call would otherwise still be there and fail the
        // DoesNotContain check below.
        backend.kit.ClearLines();
        stub.answer = _ => StubAnswer.Json("""{"preview":{"level":3,"amount":0.1,"currency":"USD"}}""");
        Assert.Null(LevelReward(2).Succeeded()!.CurrentLevel);
        Assert.DoesNotContain(backend.kit.Lines(), l => l.StartsWith("wallet service - reward", StringComparison.Ordinal));
    }

    /// <summary>
    /// The request names the current level, 3, and the answer describes the next one, 4. It is a
    /// bare reward record, without the "reward" wrapper used by the level call.
    /// </summary>
    [Fact]
    public void The_next_level_reward_is_read_from_the_preview_call()
    {
        stub.answer = _ => StubAnswer.Json("""{"level":4,"amount":0.2,"currency":"USD"}""");
        var outcome = new Outcome<LevelReward?>();
        WalletAPI.GetNextLevelReward(Uuid, 3, outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        Assert.Equal((4, 0.2), (outcome.Succeeded()!.Level, outcome.value!.Amount));
        var seen = Assert.Single(stub.requests);
        Assert.Equal(("/reward/v0/preview/level", """{"level":3}"""), (seen.Path, seen.Body));
    }

    [Fact]
    public void An_empty_uuid_fails_before_returning_except_for_the_start_bonus_which_fails_a_frame_later()
    {
        // The lambdas bring calls with different result types to one shape, so a single loop can
        // check them all.
        foreach (var call in new Action<Action<object?>, Action<Exception>>[]
                 {
                     (s, f) => WalletAPI.GetWalletBalance("", b => s(b), f),
                     (s, f) => WalletAPI.GetWalletList("", b => s(b), f),
                     (s, f) => WalletAPI.GetLevelReward("", 1, b => s(b), f),
                     (s, f) => WalletAPI.GetNextLevelReward("", 1, b => s(b), f),
                 })
        {
            var outcome = new Outcome<object?>();
            call(outcome.Success, outcome.Failure);
            // Read without backend.Deliver, so the failure must already have been called back when
            // the call returned. The next line checks that this happened on the main thread.
            Assert.Equal("user uuid is invalid", outcome.Failed().Message);
            Assert.Equal(BackendHost.mainThread, outcome.thread);
        }

        var bonus = new Outcome<StartingBonus?>();
        WalletAPI.GetStartBonus("", bonus.Success, bonus.Failure);
        // The start bonus reports the same error, but its callback has to be delivered first.
        backend.Deliver(bonus);
        Assert.Equal("user uuid is invalid", bonus.Failed().Message);
        // Covers all five calls above: the uuid is rejected before anything is sent.
        Assert.Empty(stub.requests);
    }

    [Fact]
    public void Without_a_base_address_the_call_raises_to_its_caller_and_calls_back_nothing()
    {
        // Even right after fetches that went through, and each time.
        Balance().Succeeded();
        Balance().Succeeded();
        backend.PointClientsAt("", "client-token");
        var outcome = new Outcome<WalletBalance?>();
        // The exception goes straight to the caller. Asking twice shows that the first refusal
        // leaves nothing behind that changes the second.
        Assert.Throws<InvalidOperationException>(() => WalletAPI.GetWalletBalance(Uuid, outcome.Success, outcome.Failure));
        Assert.Throws<InvalidOperationException>(() => WalletAPI.GetWalletBalance(Uuid, outcome.Success, outcome.Failure));
        // Gives a late callback the chance to arrive, so that the zero below means none came.
        backend.Settle();
        Assert.Equal(0, outcome.calls);
    }

    [Fact]
    public void Repeated_balance_fetches_send_the_same_request_and_end_in_one_callback_each()
    {
        int answered = 0;
        // The counter gives each answer its own balance, so 1, 2, 3, 4 shows that each fetch got a
        // fresh answer. Interlocked is used because the stub answers on pool threads.
        stub.answer = _ => StubAnswer.Json($$"""{"balance":{{Interlocked.Increment(ref answered)}},"currency":"USD"}""");
        var balances = Enumerable.Range(0, 4).Select(_ => Balance().Succeeded()!.Balance).ToList();
        Assert.Equal(new double[] { 1, 2, 3, 4 }, balances);

        // Another user or token is another request, sent as asked.
        var other = new Outcome<WalletBalance?>();
        WalletAPI.GetWalletBalance("player-2", other.Success, other.Failure);
        backend.Deliver(other);
        backend.PointClientsAt(stub.BaseUrl, "other-token");
        Balance().Succeeded();
        // Four fetches as Uuid, one as player-2 and one with the other token make six requests.
        // Each is delivered before the next starts, so the queue order is predictable.
        var expected = Enumerable.Repeat<(string?, string?)>((Uuid, "client-token"), 4).Append(("player-2", "client-token")).Append((Uuid, "other-token"));
        Assert.Equal(expected, stub.requests.Select(r => (r.Header("X-USER-ID"), r.Header("X-CLIENT-TOKEN"))));
        Assert.All(stub.requests, r => Assert.Equal(("GET", "/wallet/v0/balance", "io.velmora.plumbrook"), (r.Method, r.Path, r.Header("X-CLIENT-ID"))));
    }

    [Fact]
    public void A_repeat_on_a_client_disposed_meanwhile_is_one_failure()
    {
        var client = new HttpClient();
        WalletAPI.Client = client;
        // Shows that the replacement client works, so the failure after Dispose can only come from
        // the disposal.
        Balance().Succeeded();
        client.Dispose();
        // The exception arrives as it is, not wrapped in the "failed processing response" error
        // that bad answers get.
        Assert.IsType<ObjectDisposedException>(Balance().Failed());
    }

    /// <summary>
    /// Hang makes the stub return without closing the response, so only the client's own time-out
    /// can end the wait.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_ends_in_one_failure_once_the_time_out_passes()
    {
        backend.UseTimeout(0.5);
        stub.answer = _ => StubAnswer.Hang;
        var error = Balance().Failed();
        Assert.Contains(Url("/wallet/v0/balance"), error.Message);
        // HttpClient reports a time-out as TaskCanceledException, which derives from
        // OperationCanceledException.
        Assert.IsAssignableFrom<OperationCanceledException>(error.InnerException);
    }
}
