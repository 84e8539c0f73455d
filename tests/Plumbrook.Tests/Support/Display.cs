using System.Diagnostics;
using System.Net.Sockets;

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
        for (int number = 90; number < 400; number++)
        {
            if (InUse(number)) continue;
            var started = StartXvfb(number);
            if (started != null) return started;
        }
        return null;
    }

    /// <summary>A display is taken while the server named in its lock file lives; a killed one leaves a stale lock.</summary>
    static bool InUse(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return false;
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}"); }
        catch (IOException) { return true; }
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
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(xvfb);
        for (int i = 0; i < 100 && !xvfb.HasExited; i++)
        {
            if (Accepts($"/tmp/.X11-unix/X{number}")) return $":{number}";
            Thread.Sleep(50);
        }
        Stop(xvfb);
        return null;
    }

    static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Asks the server to end (so it removes its lock and socket), then makes sure it has.</summary>
    static void Stop(Process xvfb)
    {
        try
        {
            if (xvfb.HasExited) return;
            Process.Start("kill", ["-TERM", xvfb.Id.ToString()])?.WaitForExit(2000);
            if (!xvfb.WaitForExit(2000)) xvfb.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}
