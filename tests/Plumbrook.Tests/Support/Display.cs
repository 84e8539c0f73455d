using System.Diagnostics;

namespace Plumbrook.Tests.Support;

/// <summary>
/// The X display window tests draw on: the session's own, or an Xvfb started once for the test run.
/// Without either, window tests are skipped on a developer machine and fail under CI.
/// </summary>
public static class Display
{
    static readonly Lazy<string?> display = new(Find);

    public static string? Name => display.Value;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    static string? Find()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return own;
        for (int number = 90; number < 110; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var started = StartXvfb(number);
            if (started != null) return started;
        }
        return null;
    }

    static string? StartXvfb(int number)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        Process xvfb;
        try { xvfb = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { return null; } // not installed
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); } catch (InvalidOperationException) { } };
        for (int i = 0; i < 100 && !xvfb.HasExited; i++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}")) return $":{number}";
            Thread.Sleep(50);
        }
        return null;
    }
}
