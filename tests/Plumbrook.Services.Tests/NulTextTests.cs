/*
 * Sends JSON with an escaped NUL in its text fields to the vendor routes and the payout route, and
 * expects 400 from both kinds of store. A second test makes sure that the check goes by the
 * decoded text and not by the letters "u0000". In the raw string literals the escape stays as six
 * plain characters, so it is the service that decodes it.
 */
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>Text holding U+0000 is refused alike on both stores, before anything is stored.</summary>
[Collection(ServicesCollection.Name)]
public sealed class NulTextTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task Text_holding_a_NUL_character_is_refused_with_400_on_every_route_and_nothing_changes(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // The balance covers the payout tried below, so a lack of money cannot be the reason for
        // its refusal.
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 5m, Guid.NewGuid().ToString())).Status);
        const string package = "com.tinmoth.lanternhop";
        (string Case, HttpMethod Method, string Path, string Body)[] vendor =
        [
            ("init subId1", HttpMethod.Post, "/init", """{"subId1":"a\u0000b","subId2":"x"}"""),
            ("init subId2", HttpMethod.Post, "/init", """{"subId1":"a","subId2":"\u0000"}"""),
            ("click", HttpMethod.Post, $"/apps/{package}/click", """{"subId1":"net\u0000work"}"""),
            ("view", HttpMethod.Post, $"/apps/{package}/view", """{"subId2":"chan\u0000nel"}"""),
            ("event", HttpMethod.Post, "/events", """{"eventId":10,"subId1":"\u0000"}"""),
        ];
        foreach (var c in vendor)
        {
            var reply = await service.VendorAsync(c.Method, c.Path, user, c.Body);
            Assert.Equal((c.Case, HttpStatusCode.BadRequest), (c.Case, reply.Status));
        }

        // The NUL sits in the campaign type; the other fields have their usual form.
        var payout = await service.SendAsync(HttpMethod.Post, "/payout/v0/request", user,
            """{"mail":"a@example.com","campaignType":"camp\u0000aign","option":{"type":"donation","id":1}}""");
        Assert.Equal(HttpStatusCode.BadRequest, payout.Status);
        // A payout booked in spite of the 400 would leave 4 here.
        Assert.Equal(5m, await service.ConsistentBalanceAsync(user));
    }

    [Fact]
    public async Task An_escaped_backslash_before_u0000_is_plain_text_and_passes()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        var reply = await service.VendorAsync(HttpMethod.Post, "/init", ServiceUnderTest.NewUser(), """{"subId1":"a\\u0000","subId2":"x"}""");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
    }
}
