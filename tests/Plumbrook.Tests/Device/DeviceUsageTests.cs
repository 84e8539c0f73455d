/*
 * Tests the phone's usage records with a clock moved by hand, so start, end and age are exact.
 * Began opens a session for a game and Lasted sets its length by session id. The clock is static
 * state of DeviceUsage: the constructor replaces it and Dispose puts the system clock back, so
 * later tests do not run on this one.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Device;

/// <summary>The phone's usage records: kept per game in the data directory, read back after a restart, for 30 days.</summary>
public sealed class DeviceUsageTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HandClock clock = new(new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero));

    public DeviceUsageTests() => DeviceUsage.clock = clock;

    public void Dispose()
    {
        DeviceUsage.clock = TimeProvider.System;
        host.Dispose();
    }

    [Fact]
    public void Sessions_are_kept_per_game_newest_first_and_survive_a_restart()
    {
        DeviceUsage.Began("a.game", "s1");
        clock.now += TimeSpan.FromMinutes(5);
        DeviceUsage.Lasted("s1", 300);
        DeviceUsage.Began("b.game", "s2");
        clock.now += TimeSpan.FromMinutes(1);
        DeviceUsage.Began("a.game", "s3");
        clock.now += TimeSpan.FromSeconds(40);
        DeviceUsage.Lasted("s3", 40);

        // Passes the same path as a new string object, so what follows comes from the file and not
        // from memory.
        Restart();

        var start = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        Assert.Equal(
            [new UsageSession("a.game", "s3", start.AddMinutes(6), start.AddMinutes(6).AddSeconds(40), 40),
             new UsageSession("a.game", "s1", start, start.AddMinutes(5), 300)],
            DeviceUsage.Sessions("a.game"));
        // s2 never had a Lasted call, so Began alone is enough to put a session in the file.
        Assert.Equal(["s2"], DeviceUsage.Sessions("b.game").Select(s => s.sessionId));
    }

    [Fact]
    public void A_session_ended_more_than_30_days_ago_is_forgotten_and_leaves_the_file()
    {
        DeviceUsage.Began("a.game", "old");
        DeviceUsage.Lasted("old", 60);
        clock.now += TimeSpan.FromDays(29);
        DeviceUsage.Began("a.game", "recent");
        Assert.Equal(2, DeviceUsage.Sessions("a.game").Count);

        // 29 + 2 = 31 days since "old" ended, past the limit, while "recent" is 2 days old.
        clock.now += TimeSpan.FromDays(2);
        Assert.Equal(["recent"], DeviceUsage.Sessions("a.game").Select(s => s.sessionId));
        // Reading already hides the old session; this write is what the file check below relies
        // on.
        DeviceUsage.Began("a.game", "new");
        Assert.DoesNotContain("\"old\"", File.ReadAllText(Path.Combine(Application.persistentDataPath, "device-usage.json")));
    }

    [Fact]
    public void A_file_that_cannot_be_read_starts_the_records_empty()
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "device-usage.json"), "{not json");
        Restart();

        Assert.Empty(DeviceUsage.Sessions("a.game"));
        // Recording must work after the unreadable file, and the second restart shows that a
        // readable one replaced it.
        DeviceUsage.Began("a.game", "s1");
        Restart();
        Assert.Single(DeviceUsage.Sessions("a.game"));
    }

    /// <summary>The phone starts again on the same data directory: its records are read from the file.</summary>
    static void Restart() => Application.persistentDataPath = new string(Application.persistentDataPath.AsSpan());
}
