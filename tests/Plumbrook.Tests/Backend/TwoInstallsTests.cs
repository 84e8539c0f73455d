/*
 * Starts two headless app processes with separate data directories and compares their output: each
 * must fetch a player balance without an authorisation error, and their hosted service addresses
 * must differ. Both stay alive until the checks are done, and are then ended by signal.
 */
using System.Text.RegularExpressions;
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Backend;

/// <summary>Two installs of the app running at once, each with its own data directory.</summary>
public sealed partial class TwoInstallsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps parallel or repeated runs from sharing a directory.
    /// </summary>
    readonly string first = NewDataDir(), second = NewDataDir();

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "plumbrook-install-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var dir in new[] { first, second })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Each_install_reaches_its_own_services_and_fetches_its_own_balance()
    {
        // Whichever holds the sandbox port, this machine's other apps included, neither may borrow the other's.
        using var one = AppProcess.Start(["--headless", "--data-dir", first]);
        // The first app reaches this mark before the second starts, so the second meets an install
        // that is already running.
        one.WaitForLine("startup: " + StartupMarks.KitInitialised);
        using var two = AppProcess.Start(["--headless", "--data-dir", second]);
        two.WaitForLine("startup: " + StartupMarks.KitInitialised);

        foreach (var app in new[] { one, two })
        {
            app.WaitForLine("wallet service: player fetched");
            Assert.DoesNotContain("velmora backend init failed", app.Output);
            Assert.DoesNotContain("Unauthorized", app.Output);
        }
        Assert.NotEqual(HostedOn(one), HostedOn(two));
        one.Signal("TERM");
        two.Signal("TERM");
        // 143 is 128 plus 15, the exit code for a process ended by SIGTERM.
        Assert.Equal((143, 143), (one.WaitForExit(), two.WaitForExit()));
    }

    static string HostedOn(AppProcess.Running app) =>
        HostedLine().Match(app.WaitForLine("services hosted on")).Groups[1].Value;

    /// <summary>
    /// Group 1 is the address without the comma that follows it.
    /// </summary>
    [GeneratedRegex(@"hosted on (http://\S+),")]
    private static partial Regex HostedLine();
}
