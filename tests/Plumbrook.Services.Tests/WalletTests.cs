/*
 * Drives the wallet, reward and payout calls of a running service and checks each result from
 * several sides: the HTTP status, the exact JSON text, the user's entries and the balance. Every
 * test takes a service for one store kind from the shared fixture and makes up new users, so the
 * entries and sums it asserts belong to those users alone. Within a test the order of calls
 * matters, because later assertions add up everything the user did before.
 */
using System.Globalization;
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class WalletTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ConcurrentStartBonusCallsGrantOneBonus(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();

        // WhenAll enumerates the lazy Select at once, so all 20 requests are started before any
        // reply is awaited and can overlap in the service.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(_ => service.SendAsync(HttpMethod.Post, "/reward/v0/start-bonus", user)));

        // Fails on zero grants as well as on two; the one match is kept so the other 19 can be
        // checked below.
        var granted = Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.Equal("""{"amount":0.1,"currency":"USD"}""", granted.Text);
        Assert.All(replies.Where(r => r != granted), r => Assert.Equal((HttpStatusCode.BadRequest, 6), (r.Status, r.ErrorCode)));
        // The replies alone could hide a bonus that was refused but still booked, so the user's
        // entries must hold exactly one.
        Assert.Equal([("startbonus", 0.1m)], (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
        Assert.Equal(0.1m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task LevelRewardsAreGrantedOnceAndMissingOnesAnswerCode4(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // Rewards configured for the tests: level 1 pays 0.05, level 2 pays 0.07, no other level pays.
        (string Path, int Level, HttpStatusCode Status, string Body)[] cases =
        [
            ("/reward/v0/level", 1, HttpStatusCode.OK,
                """{"reward":{"level":1,"amount":0.05,"currency":"USD"},"preview":{"level":2,"amount":0.07,"currency":"USD"}}"""),
            ("/reward/v0/level", 1, HttpStatusCode.OK,
                """{"reward":{"level":1,"amount":0.05,"currency":"USD"},"preview":{"level":2,"amount":0.07,"currency":"USD"}}"""),
            ("/reward/v0/level", 2, HttpStatusCode.OK, """{"reward":{"level":2,"amount":0.07,"currency":"USD"}}"""),
            ("/reward/v0/level", 3, HttpStatusCode.BadRequest, """{"errorCode":4,"error":"this level has no reward"}"""),
            ("/reward/v0/level", -1, HttpStatusCode.BadRequest, """{"errorCode":4,"error":"this level has no reward"}"""),
            ("/reward/v0/preview/level", 0, HttpStatusCode.OK, """{"level":1,"amount":0.05,"currency":"USD"}"""),
            ("/reward/v0/preview/level", 2, HttpStatusCode.BadRequest, """{"errorCode":4,"error":"this level has no reward"}"""),
            ("/reward/v0/preview/level", int.MaxValue, HttpStatusCode.BadRequest, """{"errorCode":4,"error":"this level has no reward"}"""),
        ];

        foreach (var c in cases)
        {
            // Cases run in order for the same user, which makes the second claim of level 1 a real
            // repeat. A preview looks one level ahead: 0 answers level 1, while 2 asks for level
            // 3, which pays nothing.
            var reply = await service.SendAsync(HttpMethod.Post, c.Path, user, $$"""{"level":{{c.Level}}}""");
            // Path and level stand on both sides only so that a failure names the case.
            Assert.Equal((c.Path, c.Level, c.Status, c.Body), (c.Path, c.Level, reply.Status, reply.Text));
        }
        // Eight requests leave two entries: the repeated level 1 claim answers OK without paying
        // again, and previews and refusals book nothing. Hence 0.05 + 0.07 = 0.12 below.
        Assert.Equal([("level", 0.05m), ("level", 0.07m)], (await service.EntriesAsync(user)).Select(e => (e.Type, e.Amount)));
        Assert.Equal(0.12m, await service.ConsistentBalanceAsync(user));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task EntriesListMovementsOldestFirstWithSignsAndUtcTimes(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        // A user the service has not met reads as an empty list and a zero balance, not as an
        // error.
        Assert.Empty(await service.EntriesAsync(user));
        Assert.Equal(0m, await service.BalanceAsync(user));
        // Five seconds of slack on either side allow for small differences between the clocks that
        // are compared.
        DateTime before = DateTime.UtcNow.AddSeconds(-5);

        await service.SendAsync(HttpMethod.Post, "/reward/v0/start-bonus", user);
        await service.CreditAsync(user, 2.5m, Guid.NewGuid().ToString());
        await service.PayoutAsync(user, "donation", 1);
        await service.CreditAsync(user, 0.01m, Guid.NewGuid().ToString());

        var entries = await service.EntriesAsync(user);
        Assert.Equal([("startbonus", 0.1m), ("orvel", 2.5m), ("payout", -1m), ("orvel", 0.01m)], entries.Select(e => (e.Type, e.Amount)));
        var times = entries.Select(e =>
        {
            Assert.EndsWith("Z", e.CreatedAt);
            // Both styles together keep the result in UTC; a plain parse would turn the "Z" time
            // into local time and shift it against UtcNow.
            return DateTime.Parse(e.CreatedAt, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        }).ToList();
        // Compared with its own sorted copy, so equal neighbouring times still pass.
        Assert.Equal(times.Order(), times);
        Assert.All(times, t => Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(5)));
        // 0.1 + 2.5 - 1 + 0.01 = 1.61, so the payout has to count as negative.
        Assert.Equal(1.61m, await service.ConsistentBalanceAsync(user));
    }

    [Fact]
    public async Task UsersDoNotSeeEachOthersMoney()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string rich = ServiceUnderTest.NewUser(), poor = ServiceUnderTest.NewUser();
        await service.CreditAsync(rich, 10m, Guid.NewGuid().ToString());

        // Refused for lack of funds although another user of the same service holds 10; the checks
        // below show that neither user's money moved.
        Assert.Equal(HttpStatusCode.Conflict, (await service.PayoutAsync(poor, "donation", 1)).Status);
        Assert.Equal(0m, await service.BalanceAsync(poor));
        Assert.Empty(await service.EntriesAsync(poor));
        Assert.Equal(10m, await service.BalanceAsync(rich));
    }
}
