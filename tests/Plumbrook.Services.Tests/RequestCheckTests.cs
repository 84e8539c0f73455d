/*
 * Sends requests with bad tokens, user ids and bodies, and checks both the error answer and that
 * nothing was booked. `ClientEndpoints` is the table the two header tests walk, trying each bad
 * value on each endpoint. The body tests keep the headers valid and vary only the JSON or its
 * size. Each combination is a real HTTP call to a service from the shared fixture, and new users
 * make the ledger checks independent of other tests.
 */
using System.Net;
using System.Text;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class RequestCheckTests(ServicesFixture fixture)
{
    /// <summary>
    /// The bodies here are well formed, so a refusal in the header tests comes from the header. An
    /// endpoint added to the client interface is covered only once it is listed here.
    /// </summary>
    static readonly (HttpMethod Method, string Path, string? Body)[] ClientEndpoints =
    [
        (HttpMethod.Get, "/wallet/v0/balance", null),
        (HttpMethod.Get, "/wallet/v0/entries", null),
        (HttpMethod.Post, "/reward/v0/level", """{"level":1}"""),
        (HttpMethod.Post, "/reward/v0/preview/level", """{"level":1}"""),
        (HttpMethod.Post, "/reward/v0/start-bonus", null),
        (HttpMethod.Get, "/payout/v0/options", null),
        (HttpMethod.Post, "/payout/v0/request", """{"mail":"a@example.com","option":{"type":"donation","id":1}}"""),
        (HttpMethod.Get, "/payout/v0/history", null),
    ];

    [Fact]
    public async Task EveryClientEndpointRefusesAWrongOrMissingToken()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        // The upper-case copy shows that case matters, and the service token shows that a token
        // valid elsewhere doesn't open the client endpoints.
        string?[] tokens = [null, "", "wrong", ServiceUnderTest.ClientToken.ToUpperInvariant(), ServiceUnderTest.ServiceToken];

        foreach (var (method, path, body) in ClientEndpoints)
            foreach (string? token in tokens)
            {
                var reply = await service.SendAsync(method, path, user, body, token);
                // Path and token appear in both tuples so that a failure names the combination.
                Assert.Equal((path, token, HttpStatusCode.Unauthorized, 3), (path, token, reply.Status, reply.ErrorCode));
            }
        // The table includes rewards and a payout, so an empty ledger shows that the refusals came
        // before any booking.
        Assert.Empty(await service.EntriesAsync(user));
    }

    [Fact]
    public async Task EveryClientEndpointRefusesAMissingOrMalformedUserId()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        // Covers absent and empty ids, characters outside the allowed set, and a length of 129,
        // one above the limit.
        string?[] users = [null, "", "a b", "../etc", "x;DROP TABLE accounts", "tab\tid", new string('a', 129)];

        foreach (var (method, path, body) in ClientEndpoints)
            foreach (string? user in users)
            {
                var reply = await service.SendAsync(method, path, user, body);
                Assert.Equal((path, user, HttpStatusCode.BadRequest, 2), (path, user, reply.Status, reply.ErrorCode));
            }
        // 128 characters is the longest id accepted, the other side of the 129 above.
        Assert.Equal(HttpStatusCode.OK, (await service.SendAsync(HttpMethod.Get, "/wallet/v0/balance", new string('a', 128))).Status);
        // This id looks like a GUID but has groups of 8, 9, 4 and 12 digits, so ids must not be
        // parsed as GUIDs.
        Assert.Equal(HttpStatusCode.OK,
            (await service.SendAsync(HttpMethod.Get, "/wallet/v0/balance", "12345678-123456798-1234-123456789011")).Status);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task MalformedAndOversizedBodiesAnswer4xxAndWriteNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        await service.CreditAsync(user, 5m, Guid.NewGuid().ToString());
        // 20,000 characters push an otherwise usable body over the size limit, so it must answer
        // 413 rather than 400.
        string padding = new('x', 20_000);
        (string Body, HttpStatusCode Status)[] bodies =
        [
            ("", HttpStatusCode.BadRequest),
            ("{", HttpStatusCode.BadRequest),
            ("null", HttpStatusCode.BadRequest),
            ("[]", HttpStatusCode.BadRequest),
            ("not json", HttpStatusCode.BadRequest),
            ("{}", HttpStatusCode.BadRequest),
            ("""{"level":"1","mail":7,"option":[]}""", HttpStatusCode.BadRequest),
            ("""{"level":1.5}""", HttpStatusCode.BadRequest),
            ($$"""{"level":1,"mail":"a@example.com","option":{"type":"donation","id":1},"pad":"{{padding}}"}""", HttpStatusCode.RequestEntityTooLarge),
        ];

        // The same bodies go to all three endpoints, so each has to be wrong for every one of
        // them. A plain `{"level":1}` would not fit, as the level endpoints take it.
        foreach (string path in new[] { "/reward/v0/level", "/reward/v0/preview/level", "/payout/v0/request" })
            foreach (var (body, status) in bodies)
            {
                var reply = await service.SendAsync(HttpMethod.Post, path, user, body);
                // The body's length stands in for the body, which keeps the padded one out of the
                // failure message. The content type is checked because errors must be JSON too.
                Assert.Equal((path, body.Length, status, "application/json"), (path, body.Length, reply.Status, reply.ContentType));
                Assert.True(reply.Json.TryGetProperty("error", out _));
            }
        Assert.Equal(5m, await service.ConsistentBalanceAsync(user));
        // The one entry is the opening credit, so no reward or payout was written.
        Assert.Single(await service.EntriesAsync(user));
    }

    [Fact]
    public async Task NullWhereATextOrRecordBelongsAnswers400NotAFault()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        await service.CreditAsync(user, 5m, Guid.NewGuid().ToString());

        // Each body is complete except for one null, in the type or in the key, so the null alone
        // causes the refusal.
        string[] credits =
        [
            $$"""{"userId":"{{user}}","amount":1,"type":null,"idempotencyKey":"k1"}""",
            $$"""{"userId":"{{user}}","amount":1,"type":"orvel","idempotencyKey":null}""",
        ];
        foreach (var body in credits)
            Assert.Equal(HttpStatusCode.BadRequest, (await service.CreditRawAsync(body)).Status);
        // The option is an object rather than a text, and null there must also answer 400 instead
        // of failing inside the service.
        var payout = await service.SendAsync(HttpMethod.Post, "/payout/v0/request", user, """{"mail":"a@example.com","option":null}""");
        Assert.Equal(HttpStatusCode.BadRequest, payout.Status);

        Assert.Equal(5m, await service.ConsistentBalanceAsync(user));
    }

    [Fact]
    public async Task OversizedBodyWithoutLengthIsCutOff()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        // The body is valid JSON padded with spaces to 100,011 bytes, so it can be refused only
        // for its size.
        var request = new HttpRequestMessage(HttpMethod.Post, "/reward/v0/level")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"level\":1" + new string(' ', 100_000) + "}"))),
        };
        // Chunked transfer sends no Content-Length, so the service can notice the size only while
        // reading. Without this line the client would announce the length of the memory stream.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        request.Headers.Add("X-USER-ID", ServiceUnderTest.NewUser());

        using var response = await service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }
}
