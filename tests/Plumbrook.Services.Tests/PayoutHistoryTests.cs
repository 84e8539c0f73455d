/*
 * Checks the payout history that a user gets over HTTP from a running service. The tests credit a
 * balance, book payouts through PayoutAsync and then read /payout/v0/history for the same user.
 * The service comes from a shared fixture, so each test makes new users and its expected lists
 * hold whatever other tests have booked.
 */
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another and hands them the same fixture.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class PayoutHistoryTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task TheHistoryListsOnlyTheUsersBookedPayoutsNewestFirst(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser(), other = ServiceUnderTest.NewUser();
        // The 8 credited pay for the $1 donation and the $5 game credit, which leaves 2: too
        // little for the gift card asked for last.
        await service.CreditAsync(user, 8m, Guid.NewGuid().ToString());
        await service.CreditAsync(other, 5m, Guid.NewGuid().ToString());
        // The spaces around the address are deliberate: the history must list it trimmed.
        Assert.Equal(HttpStatusCode.OK, (await service.PayoutAsync(user, "donation", 1, " first@example.com ")).Status);
        // Booked between the user's own two payouts, so a history that mixed users would show it.
        Assert.Equal(HttpStatusCode.OK, (await service.PayoutAsync(other, "donation", 2)).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.PayoutAsync(user, "gamecredit", 2, "second@example.com")).Status);
        // Refused for the balance: not booked, so not listed.
        Assert.Equal(HttpStatusCode.Conflict, (await service.PayoutAsync(user, "giftcard", 3)).Status);

        var reply = await service.SendAsync(HttpMethod.Get, "/payout/v0/history", user);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var payouts = reply.Json.EnumerateArray().Select(p => (
            p.GetProperty("option").GetProperty("type").GetString(), p.GetProperty("option").GetProperty("id").GetInt32(),
            p.GetProperty("name").GetString(), p.GetProperty("payout").GetProperty("amount").GetDecimal(),
            p.GetProperty("payout").GetProperty("currency").GetString(), p.GetProperty("mail").GetString(),
            p.GetProperty("state").GetString())).ToList();
        Assert.Equal(
        [
            ("gamecredit", 2, "Game credit $5", 5m, "USD", "second@example.com", "accepted"),
            ("donation", 1, "Donation $1", 1m, "USD", "first@example.com", "accepted"),
        ], payouts);
        var ids = reply.Json.EnumerateArray().Select(p => p.GetProperty("payoutId").GetInt64()).ToList();
        // The later payout has the larger id, which confirms newest first independently of the
        // names.
        Assert.True(ids[0] > ids[1]);
        var times = reply.Json.EnumerateArray().Select(p => p.GetProperty("created_at").GetDateTime()).ToList();
        // The range check ignores DateTime.Kind, so created_at has to come through as UTC.
        Assert.All(times, t => Assert.InRange(t, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1)));

        var fresh = await service.SendAsync(HttpMethod.Get, "/payout/v0/history", ServiceUnderTest.NewUser());
        // A user without payouts gets OK and an empty array, not an error.
        Assert.Equal((HttpStatusCode.OK, 0), (fresh.Status, fresh.Json.GetArrayLength()));
    }

    [Fact]
    public async Task AnAcceptedPayoutAnswersTheIdTheHistoryLists()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        // Exactly the price of the donation, so a balance may be spent down to zero.
        await service.CreditAsync(user, 1m, Guid.NewGuid().ToString());

        var paid = await service.PayoutAsync(user, "donation", 1);
        var history = await service.SendAsync(HttpMethod.Get, "/payout/v0/history", user);

        Assert.Equal(paid.Json.GetProperty("payoutId").GetInt64(), history.Json[0].GetProperty("payoutId").GetInt64());
    }
}
