using System.Diagnostics;

namespace Plumbrook.Tests.Support;

/// <summary>Runs the built app as its own process, the way a user starts it.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120)
    {
        using var process = Process.Start(StartInfo(args, display))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not exit within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the app and leaves it running; it prints its start-up milestones.</summary>
    public static Running Start(IEnumerable<string> args, string? display = null) => new(StartInfo(args, display));

    static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display)
    {
        var app = typeof(Plumbrook.Program).Assembly.Location;
        // A test run started in the background inherits SIGINT as ignored, and the runtime keeps an inherited ignore:
        // the app starts with it at its default, as from a terminal, so Ctrl+C reaches it.
        var start = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(app);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        return start;
    }

    /// <summary>A running app whose output lines are collected as they come; killed on dispose if still running.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly List<string> lines = new();

        public Running(ProcessStartInfo start)
        {
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        void Add(string? line)
        {
            if (line == null) return;
            lock (lines)
            {
                lines.Add(line);
                Monitor.PulseAll(lines);
            }
        }

        public string Output
        {
            get { lock (lines) return string.Join("\n", lines); }
        }

        /// <summary>Waits for a line containing <paramref name="text"/> and returns it; fails with the output so far.</summary>
        public string WaitForLine(string text, int timeoutSeconds = 60) =>
            WaitForLine(l => l.Contains(text, StringComparison.Ordinal), $"with \"{text}\"", timeoutSeconds).line;

        /// <summary>The number of lines the app has written so far.</summary>
        public int LineCount
        {
            get { lock (lines) return lines.Count; }
        }

        /// <summary>
        /// Waits for a line that matches, among those from the <paramref name="from"/>th on, and returns it with its
        /// index; fails with the output so far.
        /// </summary>
        public (string line, int index) WaitForLine(Func<string, bool> matches, string what, int timeoutSeconds = 60, int from = 0)
        {
            var end = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            lock (lines)
            {
                for (int seen = from; ;)
                {
                    for (; seen < lines.Count; seen++)
                        if (matches(lines[seen])) return (lines[seen], seen);
                    var left = end - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || process.HasExited && seen == lines.Count)
                        throw new Xunit.Sdk.XunitException($"no line {what} from the app; its output:\n{string.Join("\n", lines)}");
                    Monitor.Wait(lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }
            }
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", [$"-{name}", process.Id.ToString()]);
            kill.WaitForExit();
        }

        /// <summary>The exit status; fails when the app is still running after <paramref name="timeoutSeconds"/>.</summary>
        public int WaitForExit(int timeoutSeconds = 30)
        {
            if (!process.WaitForExit(timeoutSeconds * 1000))
                throw new Xunit.Sdk.XunitException($"the app still runs after {timeoutSeconds} s; its output:\n{Output}");
            process.WaitForExit(); // the last lines
            return process.ExitCode;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
