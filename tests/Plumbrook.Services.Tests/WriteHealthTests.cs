/*
 * Starts the real services on a small disk, fills it, and follows one user's credits through the
 * fault and the recovery. Each credit answered with OK is counted, so the final balance shows
 * whether an accepted write was lost or a refused one was booked. The health text, the error
 * replies and the captured log are checked against the same fault. Health is polled, because its
 * answer changes only with the next probe.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The services' SQLite file on a disk that fills up under them, and gets room again.</summary>
public sealed class WriteHealthTests
{
    [SmallDiskFact]
    public async Task A_full_disk_is_told_by_health_and_by_every_error_until_there_is_room_again()
    {
        using var disk = new SmallDisk(kilobytes: 2048);
        var lines = new ConcurrentQueue<string>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders().AddProvider(new CapturingLoggerProvider(lines));
        await using var app = await ServicesHost.BuildAsync(builder, ServiceUnderTest.Settings(disk.Path), CancellationToken.None);
        // Port 0 lets the system pick a free port; the real address is known only after the start,
        // so the client is made from it below.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        var service = ServiceUnderTest.At(ServicesHost.BaseUrl(app));
        string user = ServiceUnderTest.NewUser();
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 1m, "before")).Status);
        Assert.Equal("ok", await Health(service, HttpStatusCode.OK));

        disk.Fill();
        // Writes may still fit in room the file already holds: the fault shows at the first that does not.
        int credited = 1;
        Reply refused;
        // The index gives each credit a reference of its own, and the bound of 2000 ends the test
        // if the disk never proves full.
        for (int i = 0; ; i++)
        {
            refused = await service.CreditAsync(user, 1m, "during-" + i);
            if (refused.Status != HttpStatusCode.OK) break;
            credited++;
            Assert.True(i < 2000, "every write succeeded on a full disk");
        }
        Assert.Equal((HttpStatusCode.ServiceUnavailable, 18), (refused.Status, refused.ErrorCode));
        Assert.Contains("disk full", refused.Json.GetProperty("error").GetString());
        Assert.Equal("database cannot take writes: disk full", await Health(service, HttpStatusCode.ServiceUnavailable));
        // Five more credits against the full disk, so that the single log line checked below shows
        // the fault is logged once and not per failed write.
        for (int i = 0; i < 5; i++) await service.CreditAsync(user, 1m, "still-" + i);

        disk.Free();
        // Health has to recover before the next credit is sent, so no write of the test's own is
        // needed to discover the new room.
        Assert.Equal("ok", await Health(service, HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 1m, "after")).Status);
        credited++;
        var balance = await service.SendAsync(HttpMethod.Get, "/wallet/v0/balance", user);
        // One credit before, those that fitted during the fault, and one after, each of 1. A
        // refused credit booked after all would make the balance larger.
        Assert.Equal(credited, balance.Json.GetProperty("balance").GetDecimal());
        Assert.Single(lines, l => l.Contains("database cannot take writes (disk full)"));
        Assert.Single(lines, l => l.Contains("database takes writes again"));
        // Lines of a .NET stack trace begin this way, so the fault must be logged without one.
        Assert.DoesNotContain(lines, l => l.Contains("   at "));
        await app.StopAsync();
    }

    /// <summary>Asks for health until it answers <paramref name="status"/> (it probes once a second) and returns its text.</summary>
    static async Task<string> Health(ServiceUnderTest service, HttpStatusCode status)
    {
        // Past the deadline the last text is returned instead of an exception, so the caller's
        // comparison fails showing what health really said.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            using var answer = await service.Http.GetAsync("/healthz");
            if (answer.StatusCode == status || DateTime.UtcNow > until) return await answer.Content.ReadAsStringAsync();
            await Task.Delay(200);
        }
    }
}
