using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// One start of a program, timed from the exec to the start-up lines it prints; once they are all in and the program
/// has settled, SIGTERM, timed to the program's exit.
/// </summary>
static class Launch
{
    public sealed record Result(IReadOnlyDictionary<string, double> milestonesMs, double exitMs, int exitCode, string output);

    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    // Long enough for what start-up leaves running (the services' start, pictures) to end, as a player's session would.
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    const int SIGTERM = 15;

    /// <summary>
    /// Starts <paramref name="exe"/> and waits for a line starting with each of <paramref name="milestones"/>; fails
    /// when <paramref name="forbidden"/> shows first, or when one of them is missing after the time limit.
    /// </summary>
    public static Result Measure(string exe, string[] args, string display, string[] milestones,
        IReadOnlyDictionary<string, string>? environment = null, string? forbidden = null)
    {
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var seen = new Dictionary<string, double>();
        var output = new System.Text.StringBuilder();
        string? refused = null;
        using var complete = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        void Line(string? line)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (line == null) return;
            lock (seen)
            {
                output.AppendLine(line);
                if (forbidden != null && line.StartsWith(forbidden)) refused = line;
                foreach (var milestone in milestones)
                    if (line.StartsWith(milestone)) seen.TryAdd(milestone, now);
                if (refused != null || seen.Count == milestones.Length) complete.Set();
            }
        }
        process.OutputDataReceived += (_, line) => Line(line.Data);
        process.ErrorDataReceived += (_, line) => Line(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool all = complete.Wait(TimeLimit) && refused == null;
        if (all) Thread.Sleep(Settle);
        var (exitMs, exitCode) = Stop(process);
        lock (seen)
        {
            if (refused != null) throw new InvalidOperationException($"{Path.GetFileName(exe)}: \"{refused}\"\n{output}");
            if (!all)
                throw new TimeoutException($"{Path.GetFileName(exe)} did not print {string.Join(", ", milestones.Where(m => !seen.ContainsKey(m)))} " +
                                           $"within {TimeLimit.TotalSeconds} s\n{output}");
            return new Result(new Dictionary<string, double>(seen), exitMs, exitCode, output.ToString());
        }
    }

    /// <summary>SIGTERM, the way a session ends the app, and how long the program takes to exit on it; killed after 10 s.</summary>
    static (double ms, int exitCode) Stop(Process process)
    {
        var clock = Stopwatch.StartNew();
        if (Kill(process.Id, SIGTERM) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
        if (!process.WaitForExit(10_000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (double.PositiveInfinity, process.ExitCode);
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit(); // the output's last lines
        return (ms, process.ExitCode);
    }
}
