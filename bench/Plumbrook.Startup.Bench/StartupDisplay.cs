/*
 * Supplies the X display the benchmark's windows open on: Open picks or starts one, Name goes into
 * each launched program's DISPLAY, and Dispose ends only a server that Open started.
 */
using System.Diagnostics;

/// <summary>The session's display, or an Xvfb of the benchmark's own when there is none.</summary>
sealed class StartupDisplay : IDisposable
{
    /// <summary>
    /// Null when the display is the session's own, which Dispose then leaves running.
    /// </summary>
    readonly Process? xvfb;

    public string Name { get; }

    StartupDisplay(string name, Process? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public static StartupDisplay Open()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return new StartupDisplay(own, null);
        for (int number = 150; number < 250; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "1080x1920x24", "-nolisten", "tcp"])
            { UseShellExecute = false, RedirectStandardError = true })!;
            // Polls for up to about 5 s (100 × 50 ms); a server that exits early ends the wait,
            // and the next number is tried.
            for (int i = 0; i < 100 && !xvfb.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new StartupDisplay($":{number}", xvfb);
                Thread.Sleep(50);
            }
            if (!xvfb.HasExited) xvfb.Kill();
        }
        throw new InvalidOperationException("no display: set DISPLAY or install Xvfb");
    }

    public void Dispose()
    {
        if (xvfb is not { HasExited: false }) return;
        // Process.Kill sends SIGKILL, which would leave the lock file behind; SIGTERM lets Xvfb
        // remove it.
        using (var kill = Process.Start("kill", ["-TERM", xvfb.Id.ToString()])) kill.WaitForExit();
        if (!xvfb.WaitForExit(2000)) xvfb.Kill();
    }
}
