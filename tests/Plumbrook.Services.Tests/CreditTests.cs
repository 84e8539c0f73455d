/*
 * Sends credits over HTTP to a running service and checks what gets booked, what is refused and
 * which error code comes back. Each test takes a service from the shared fixture and makes up a
 * fresh user, so entries left by other tests do not count here. Checks come in two steps: first
 * the replies, then the user's entries or balance, because a refusal only holds if nothing was
 * booked.
 */
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class CreditTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task RetriedCreditAddsOneEntryAndAnswersTheFirstResult(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();

        // WhenAll starts the ten calls without waiting between them, so they overlap and race for
        // the same key instead of arriving as tidy retries.
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => service.CreditAsync(user, 0.37m, key)));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Compares the raw text, so a retry must repeat the first answer to the letter and not
        // just succeed.
        Assert.Single(replies.Select(r => r.Text).Distinct());
        Assert.Equal(0.37m, replies[0].Json.GetProperty("amount").GetDecimal());
        // Ten bookings would give ten entries and a balance of 3.70; one entry of 0.37 shows that
        // the key held.
        Assert.Equal([("orvel", 0.37m)], (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
        Assert.Equal(0.37m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ReusedKeyWithADifferentCreditAnswers422(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 1m, key)).Status);

        // The calls run in order, and each differs from the booked credit in one thing: amount,
        // type or user.
        Reply[] replies =
        [
            await service.CreditAsync(user, 2m, key),
            await service.CreditAsync(user, 1m, key, type: "level"),
            await service.CreditAsync(other, 1m, key),
        ];

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.UnprocessableEntity, 8), (r.Status, r.ErrorCode)));
        Assert.Equal(1m, await service.ConsistentBalanceAsync(user));
        // The key is refused for another user too, so it is not counted per user.
        Assert.Equal(0m, await service.ConsistentBalanceAsync(other));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task InvalidCreditsAreRefusedWithoutBooking(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // The arguments are JSON fragments, not values: a string must bring its own quotes, which
        // lets a case send the amount as text. The defaults form a complete request, so each case
        // spoils one field.
        string Body(string amount = "1", string type = "\"orvel\"", string? userId = null, string key = "\"k\"") =>
            $$"""{"userId":{{userId ?? $"\"{user}\""}},"amount":{{amount}},"type":{{type}},"idempotencyKey":{{key}}}""";
        (string Case, string Body, int Code)[] cases =
        [
            ("zero", Body(amount: "0"), 11),
            ("negative", Body(amount: "-1"), 11),
            ("seven decimals", Body(amount: "0.0000001"), 11),
            ("above the cap", Body(amount: "1e5"), 11),
            ("beyond any decimal", Body(amount: "1e30"), 1),
            ("amount as text", Body(amount: "\"1\""), 1),
            ("debit type", Body(type: "\"payout\""), 11),
            ("type with space", Body(type: "\"big win\""), 11),
            ("user with space", Body(userId: "\"a b\""), 2),
            ("empty key", Body(key: "\"\""), 11),
            ("key with space", Body(key: "\"a b\""), 11),
            ("no key", $$"""{"userId":"{{user}}","amount":1,"type":"orvel"}""", 1),
            ("not json", "amount=1", 1),
        ];

        foreach (var c in cases)
        {
            var reply = await service.CreditRawAsync(c.Body);
            // The case name stands on both sides only so that a failure tells which case it was.
            Assert.Equal((c.Case, HttpStatusCode.BadRequest, c.Code), (c.Case, reply.Status, reply.ErrorCode));
        }
        Assert.Empty(await service.EntriesAsync(user));
    }

    [Fact]
    public async Task CreditNeedsTheServiceToken()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        string body = $$"""{"userId":"{{user}}","amount":1,"type":"orvel","idempotencyKey":"{{Guid.NewGuid()}}"}""";

        // The client token opens other routes, but must not open this one.
        foreach (string? token in new[] { null, "", "wrong", ServiceUnderTest.ClientToken })
        {
            var reply = await service.CreditRawAsync(body, token);
            Assert.Equal((token, HttpStatusCode.Unauthorized, 3), (token, reply.Status, reply.ErrorCode));
        }
        Assert.Equal(0m, await service.BalanceAsync(user));
    }
}
