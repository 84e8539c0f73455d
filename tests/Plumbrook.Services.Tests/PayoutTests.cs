/*
 * Checks payout requests and the list of payout options over HTTP, with the ledger as the measure
 * of what was really paid. The race tests send many requests at once and compare the number of OK
 * answers with the balance left. Other tests send bodies that must be refused and confirm that
 * nothing was debited, or follow an accepted payout to its new balance. The last two cover the
 * picture addresses in the options and apps answers, which must start with the service's own base
 * address and, for the options, lead to real PNG files.
 */
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class PayoutTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ConcurrentPayoutsAgainstABalanceForOneLetExactlyOneThrough(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // Asserted here so that a failed credit is not mistaken for 50 refused payouts.
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 1m, Guid.NewGuid().ToString())).Status);

        // All 50 requests run together against a balance of 1. A service that checked the balance
        // and debited it in separate, unguarded steps could let several through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => service.PayoutAsync(user, "donation", 1)));

        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        // The other 49 must be refused with Conflict, so a server error or a timeout under load
        // fails the test too.
        Assert.Equal(49, replies.Count(r => r.Status == HttpStatusCode.Conflict));
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
        // The ledger holds the credit and one debit, in that order, and a refused payout leaves no
        // entry.
        Assert.Equal([("orvel", 1m), ("payout", -1m)], (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task PayoutsRacingCreditsNeverOverdraw(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();

        // `Select` is lazy, so nothing is sent until `WhenAll` walks the joined sequence. It then
        // starts credits and payouts without waiting for any of them.
        var credits = Enumerable.Range(0, 30).Select(_ => service.CreditAsync(user, 1m, Guid.NewGuid().ToString()));
        var payouts = Enumerable.Range(0, 60).Select(_ => service.PayoutAsync(user, "donation", 1));
        var replies = await Task.WhenAll(credits.Concat(payouts));

        // `WhenAll` keeps the order of its input whatever finishes first: the first 30 replies are
        // the credits, the remaining 60 the payouts.
        Assert.All(replies.Take(30), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // How many payouts succeed depends on timing, so either answer is fine for a single one.
        Assert.All(replies.Skip(30), r => Assert.Contains(r.Status, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        int paid = replies.Skip(30).Count(r => r.Status == HttpStatusCode.OK);
        // The invariant that holds for any timing: with 25 payouts accepted, for example, 5 units
        // must remain.
        Assert.Equal(30m - paid, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task RejectedPayoutsDebitNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // 20 units cover gift card 1 but not gift card 3, so the last case fails on its price
        // while the others fail on their content. The codes tell the reasons apart: 5 for an
        // unknown option, 9 for the mail address, 1 for a body of the wrong shape and 7 for the
        // balance.
        await service.CreditAsync(user, 20m, Guid.NewGuid().ToString());
        (string Case, string Body, HttpStatusCode Status, int Code)[] cases =
        [
            ("unknown type", """{"mail":"a@example.com","option":{"type":"nothing","id":1}}""", HttpStatusCode.BadRequest, 5),
            ("unknown id", """{"mail":"a@example.com","option":{"type":"giftcard","id":99}}""", HttpStatusCode.BadRequest, 5),
            ("no @", """{"mail":"not-an-address","option":{"type":"giftcard","id":1}}""", HttpStatusCode.BadRequest, 9),
            ("two dots", """{"mail":"a..b@example.com","option":{"type":"giftcard","id":1}}""", HttpStatusCode.BadRequest, 9),
            ("domain without dot", """{"mail":"a@localhost","option":{"type":"giftcard","id":1}}""", HttpStatusCode.BadRequest, 9),
            ("empty mail", """{"mail":"","option":{"type":"giftcard","id":1}}""", HttpStatusCode.BadRequest, 9),
            ("no option", """{"mail":"a@example.com"}""", HttpStatusCode.BadRequest, 1),
            ("id as text", """{"mail":"a@example.com","option":{"type":"giftcard","id":"1"}}""", HttpStatusCode.BadRequest, 1),
            ("price above balance", """{"mail":"a@example.com","option":{"type":"giftcard","id":3}}""", HttpStatusCode.Conflict, 7),
        ];

        foreach (var c in cases)
        {
            // Sends the JSON text as it is, since some cases lack a field or give it the wrong
            // type.
            var reply = await service.SendAsync(HttpMethod.Post, "/payout/v0/request", user, c.Body);
            Assert.Equal((c.Case, c.Status, c.Code), (c.Case, reply.Status, reply.ErrorCode));
        }
        // Checked once after all cases: a debit by any of them would leave less than 20.
        Assert.Equal(20m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AcceptedPayoutAnswersTheNewBalance(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        await service.CreditAsync(user, 7.25m, Guid.NewGuid().ToString());

        // An address with outer spaces, a dot, a plus tag and a two-part domain ending must be
        // accepted. The option costs 5, so 7.25 becomes 2.25, which also shows that cents survive.
        var reply = await service.PayoutAsync(user, "gamecredit", 2, mail: "  Player.One+tag@example.co.uk ");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(2.25m, reply.Json.GetProperty("balance").GetDecimal());
        Assert.Equal(2.25m, await service.ConsistentBalanceAsync(user));
    }

    [Fact]
    public async Task PictureAddressesNeverFollowTheRequestsHostHeader()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        var options = new HttpRequestMessage(HttpMethod.Get, "/payout/v0/options");
        // Only the header changes. The request still goes to the service under test, because the
        // client connects by its address and not by this name.
        options.Headers.Host = "evil.example";
        options.Headers.TryAddWithoutValidation("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        options.Headers.TryAddWithoutValidation("X-USER-ID", user);
        // The apps list belongs to the vendor interface, which takes its own key and user headers.
        var apps = new HttpRequestMessage(HttpMethod.Get, VendorRequests.Base + "/apps?installed=false");
        apps.Headers.Host = "evil.example";
        apps.Headers.TryAddWithoutValidation("X-ORVEL-API-KEY", ServiceUnderTest.VendorApiKey);
        apps.Headers.TryAddWithoutValidation("X-ORVEL-USER", user);

        foreach (var request in new[] { options, apps })
        {
            using var response = await service.Http.SendAsync(request);
            string body = await response.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.DoesNotContain("evil.example", body);
            // Checking only that the foreign name is absent would also pass for an answer without
            // any addresses, so the service's own address must be present.
            Assert.Contains(service.BaseUrl + "/", body);
        }
    }

    [Fact]
    public async Task OptionsListCategoriesInOrderWithPicturesThisHostServes()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);

        var reply = await service.SendAsync(HttpMethod.Get, "/payout/v0/options", ServiceUnderTest.NewUser());

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var categories = reply.Json.EnumerateArray().ToList();
        Assert.Equal([1, 2, 3], categories.Select(c => c.GetProperty("id").GetInt32()));
        // Flattens the options in category order, so the first element is the first option of
        // category 1.
        var options = categories.SelectMany(c => c.GetProperty("options").EnumerateArray()).ToList();
        var first = options[0];
        Assert.Equal("giftcard", first.GetProperty("id").GetProperty("type").GetString());
        Assert.Equal(1, first.GetProperty("id").GetProperty("id").GetInt32());
        Assert.Equal(5m, first.GetProperty("payout").GetProperty("amount").GetDecimal());
        Assert.Equal("USD", first.GetProperty("payout").GetProperty("currency").GetString());

        // Categories and options are joined so that a picture shared between any two entries fails
        // the count below.
        var pictures = categories.Concat(options).Select(e => e.GetProperty("imagePath").GetString()!).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        // This client sends neither token nor user header, so the pictures have to load without
        // them.
        using var plain = new HttpClient();
        foreach (string picture in pictures)
        {
            Assert.StartsWith(service.BaseUrl + "/", picture);
            using var response = await plain.GetAsync(picture);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            // The first eight bytes are compared with the PNG signature, because the content type
            // alone would not prove that the body is a picture.
            Assert.Equal(PngReader.Signature, (await response.Content.ReadAsByteArrayAsync())[..8]);
        }
    }
}
