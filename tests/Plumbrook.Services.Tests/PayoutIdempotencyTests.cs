/*
 * Checks that a payout request can be repeated under one Idempotency-Key without debiting the user
 * again. `Body` builds the JSON, `PayAsync` posts it with or without a key, and `PayoutCountAsync`
 * counts the ledger entries that resulted. The tests look at both sides: the answer the caller
 * gets, and the ledger and balance left behind. They cover repeats in sequence and in parallel, a
 * key reused for another payout or by another user, refused and malformed requests, and a
 * connection lost before the answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>Payout requests that carry an Idempotency-Key: a retry never pays twice.</summary>
[Collection(ServicesCollection.Name)]
public sealed class PayoutIdempotencyTests(ServicesFixture fixture)
{
    /// <summary>
    /// With three dollar signs only triple braces interpolate, so single JSON braces stay literal.
    /// In the closing run of five braces, three end the `id` hole and two close the option and the
    /// outer object.
    /// </summary>
    static string Body(string type = "donation", int id = 1, string mail = "player@example.com") =>
        $$$"""{"mail":"{{{mail}}}","campaignType":null,"option":{"type":"{{{type}}}","id":{{{id}}}}}""";

    /// <summary>
    /// Builds the request by hand so that a test controls the key header exactly. A null key leaves
    /// the header out, while an empty one is still added.
    /// </summary>
    static async Task<Reply> PayAsync(ServiceUnderTest service, string user, string? key, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/payout/v0/request")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // Adding without validation keeps the client from rejecting an odd value, so it is the
        // service that judges it.
        request.Headers.TryAddWithoutValidation("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        request.Headers.TryAddWithoutValidation("X-USER-ID", user);
        if (key is not null)
            request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await service.Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null);
    }

    /// <summary>
    /// Counts payout entries in the ledger rather than OK answers, since a replay also answers OK.
    /// </summary>
    static async Task<int> PayoutCountAsync(ServiceUnderTest service, string user) =>
        (await service.EntriesAsync(user)).Count(e => e.Type == "payout");

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task RetriesWithOneKeyPayOnceAndAnswerTheFirstPayout(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();
        await service.CreditAsync(user, 5m, Guid.NewGuid().ToString());

        // This first try is awaited alone, so the ten that follow are all replays of a finished
        // payout.
        var first = await PayAsync(service, user, key, Body());
        // A credit between the tries: the replay still answers the balance the first payout left.
        await service.CreditAsync(user, 2m, Guid.NewGuid().ToString());
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => PayAsync(service, user, key, Body())));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(4m, first.Json.GetProperty("balance").GetDecimal());
        // Comparing the raw text makes a replay repeat the whole first answer, including its
        // payout id and the old balance of 4.
        Assert.All(replies, r => Assert.Equal((HttpStatusCode.OK, first.Text), (r.Status, r.Text)));
        Assert.Equal(1, await PayoutCountAsync(service, user));
        // 5 credited, 1 paid once, 2 credited: 6. A second debit would leave 5.
        Assert.Equal(6m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ConcurrentFirstTriesWithOneKeyPayOnce(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();
        await service.CreditAsync(user, 5m, Guid.NewGuid().ToString());

        // Unlike the test above, no try has finished before the others start, so the service must
        // settle which one books while they overlap.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => PayAsync(service, user, key, Body())));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // One distinct text means that the tries which lost the race also answer with the winner's
        // payout.
        Assert.Single(replies.Select(r => r.Text).Distinct());
        Assert.Equal(1, await PayoutCountAsync(service, user));
        Assert.Equal(4m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task TheKeyWithADifferentPayoutAnswers422AndAnotherUsersKeyIsTheirOwn(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();
        // 20 units leave 19 after the first payout, more than the 5 of gift card 1, so a refusal
        // below comes from the key and not from the balance.
        await service.CreditAsync(user, 20m, Guid.NewGuid().ToString());
        await service.CreditAsync(other, 1m, Guid.NewGuid().ToString());
        Assert.Equal(HttpStatusCode.OK, (await PayAsync(service, user, key, Body())).Status);

        // Each body differs from the first payout in its option, id, address or campaign, which
        // shows that all of these count when a key is matched to its payout.
        foreach (var (what, body) in new[]
                 {
                     ("another option", Body(type: "giftcard", id: 1)),
                     ("another id", Body(id: 2)),
                     ("another address", Body(mail: "someone.else@example.com")),
                     ("a campaign", """{"mail":"player@example.com","campaignType":"spring","option":{"type":"donation","id":1}}"""),
                 })
        {
            var reply = await PayAsync(service, user, key, body);
            // `what` stands in both tuples so that a failure names the case.
            Assert.Equal((what, HttpStatusCode.UnprocessableEntity, 8), (what, reply.Status, reply.ErrorCode));
        }
        // The same key from another user is a new payout: it takes that user's only unit and
        // leaves 0.
        Assert.Equal(HttpStatusCode.OK, (await PayAsync(service, other, key, Body())).Status);
        Assert.Equal(19m, await service.ConsistentBalanceAsync(user));
        Assert.Equal(0m, await service.ConsistentBalanceAsync(other));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ARefusedPayoutLeavesItsKeyForATryThatTheBalanceCovers(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();

        // The user has no credit yet, so this try is refused with Conflict.
        Assert.Equal(HttpStatusCode.Conflict, (await PayAsync(service, user, key, Body())).Status);
        await service.CreditAsync(user, 1m, Guid.NewGuid().ToString());

        // Same key and same body as the refused try. If the refusal had been stored under the key,
        // this would replay Conflict instead of paying.
        Assert.Equal(HttpStatusCode.OK, (await PayAsync(service, user, key, Body())).Status);
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("tab\there")]
    public async Task AMalformedKeyIsRefusedAndBooksNothing(string key)
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        // The credit covers the payout, so only the key can be the reason for the refusal.
        await service.CreditAsync(user, 1m, Guid.NewGuid().ToString());

        var reply = await PayAsync(service, user, key, Body());

        Assert.Equal((HttpStatusCode.BadRequest, 11), (reply.Status, reply.ErrorCode));
        Assert.Equal(1m, await service.ConsistentBalanceAsync(user));
    }

    /// <summary>
    /// The caller's connection dies after the payout was booked but before the answer was read, as when a
    /// phone loses its network; the retry with the same key gets that payout's answer and pays nothing more.
    /// </summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ARetryAfterAPayoutThatWasBookedButNeverAnsweredPaysNothingMore(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), key = Guid.NewGuid().ToString();
        await service.CreditAsync(user, 3m, Guid.NewGuid().ToString());

        var address = new Uri(service.BaseUrl);
        // A raw socket is used because the test has to send a complete request and then drop the
        // connection without reading the reply.
        using (var lost = new TcpClient())
        {
            await lost.ConnectAsync(address.Host, address.Port);
            // Content-Length below counts the UTF-8 bytes of this text. Too small a number would
            // cut the JSON short, too large a one would leave the service waiting for more.
            string body = Body();
            byte[] request = Encoding.UTF8.GetBytes(
                "POST /payout/v0/request HTTP/1.1\r\n" + $"Host: {address.Authority}\r\n" +
                $"X-CLIENT-TOKEN: {ServiceUnderTest.ClientToken}\r\nX-USER-ID: {user}\r\nIdempotency-Key: {key}\r\n" +
                $"Content-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}");
            await lost.GetStream().WriteAsync(request);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Polls the ledger until the payout is booked, because dropping the connection earlier
            // could test a request that never got that far. The deadline of 10 seconds turns a
            // missing booking into a clear failure instead of an endless loop.
            while (await PayoutCountAsync(service, user) == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "the payout was never booked");
                await Task.Delay(20);
            }
            // Must be set before the using block closes the socket: a linger time of zero makes
            // that close abort the connection.
            lost.Client.LingerState = new LingerOption(true, 0); // a reset, and the answer is never read
        }

        var retry = await PayAsync(service, user, key, Body());
        var history = await service.SendAsync(HttpMethod.Get, "/payout/v0/history", user);

        Assert.Equal(HttpStatusCode.OK, retry.Status);
        Assert.Equal(2m, retry.Json.GetProperty("balance").GetDecimal());
        // `Single` also fails if the history lists a second payout for the user.
        Assert.Equal(history.Json.EnumerateArray().Single().GetProperty("payoutId").GetInt64(),
            retry.Json.GetProperty("payoutId").GetInt64());
        Assert.Equal(1, await PayoutCountAsync(service, user));
        Assert.Equal(2m, await service.ConsistentBalanceAsync(user));
    }
}
