using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>Play time counts no more than the real time a session has lasted on the vendor's clock.</summary>
[Collection(ServicesCollection.Name)]
public sealed class VendorSessionCapTests(ServicesFixture fixture)
{
    /// <summary>
    /// The API key alone, a made-up player, and a day of play claimed for every game at once: the vendor counts
    /// none of it and the wallet pays nothing.
    /// </summary>
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ADayClaimedForEveryGameTheMomentItsSessionBeginsMintsNothing(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        string user = ServiceUnderTest.NewUser();
        int requests = 0;
        async Task<Reply> Send(HttpMethod method, string path, string? body = null)
        {
            requests++;
            return await service.VendorAsync(method, path, user, body);
        }

        VendorRequests.Ok(await Send(HttpMethod.Post, "/init", """{"subId1":"x","subId2":"y"}"""));
        VendorRequests.Ok(await Send(HttpMethod.Post, "/consent/tos"));
        VendorRequests.Ok(await Send(HttpMethod.Post, "/consent/usage"));
        var games = (await service.AppsAsync(user, installed: false)).Select(a => a.GetProperty("packageName").GetString()!).ToList();
        foreach (string game in games)
        {
            VendorRequests.Ok(await Send(HttpMethod.Post, $"/apps/{game}/install"));
            var played = VendorRequests.Ok(await Send(HttpMethod.Post, $"/apps/{game}/playtime", """{"sessionId":"day","seconds":86400}"""));
            Assert.Equal(0, played.GetProperty("secondsPlayed").GetInt64());
        }

        Assert.True(requests >= 20, $"only {requests} requests");
        Assert.Equal(0m, await service.ConsistentBalanceAsync(user));
    }

    public static TheoryData<int, int, long, long> Reports => new()
    {
        // factor, real seconds passed, seconds reported, seconds counted
        { 1, 90, 86_400, 90 },
        { 1, 90, 60, 60 },
        { 20, 30, 86_400, 600 },
        { 20, 30, 10, 200 },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public async Task AReportCountsAtMostTheRealSecondsSinceTheSessionBeganTimesTheFactor(int factor, int passed, long reported, long counted)
    {
        await using var vendor = await OwnService.StartAsync(s => s.VendorPlayTimeFactor = factor);
        var service = vendor.Service;
        string user = ServiceUnderTest.NewUser();
        await service.ConsentAsync(user);
        string package = (await service.AppsAsync(user, installed: false))[0].GetProperty("packageName").GetString()!;
        await service.InstallAsync(user, package);

        VendorRequests.Ok(await service.ReportPlayAsync(user, package, "s1", 0));
        service.Clock!.Advance(TimeSpan.FromSeconds(passed));
        var app = VendorRequests.Ok(await service.ReportPlayAsync(user, package, "s1", reported));
        // A second session that begins now has had no time yet, whatever the first one had.
        var fresh = VendorRequests.Ok(await service.ReportPlayAsync(user, package, "s2", reported));

        Assert.Equal(counted, app.GetProperty("secondsPlayed").GetInt64());
        Assert.Equal(counted, fresh.GetProperty("secondsPlayed").GetInt64());
    }
}
