/*
 * Launches a program and times how long it takes to print its start-up lines. Measure starts the
 * process, an output handler stamps the first match of each awaited line and signals a countdown,
 * and the calling thread waits on that countdown before Stop ends the process. Handler and caller
 * share the two times, which are returned only once the wait has succeeded.
 */
using System.Diagnostics;

/// <summary>One start of a program, timed from the exec to the start-up lines it prints, then stopped by SIGTERM.</summary>
static class Launch
{
    /// <summary>
    /// kitMs is NaN when the caller did not wait for the kit.
    /// </summary>
    public sealed record Result(double firstFrameMs, double kitMs);

    const string FirstFrame = "startup: first frame", KitInitialised = "startup: kit initialised";
    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(30);

    public static Result Measure(string exe, string[] args, string display, bool waitForKit)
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

        double firstFrame = double.NaN, kit = double.NaN;
        // The count equals the lines awaited; the NaN checks let each line signal only once, as a
        // surplus Signal would throw.
        using var seen = new CountdownEvent(waitForKit ? 2 : 1);
        // Started before the process, so the cost of launching it counts.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            // Null data marks the end of the stream.
            if (line.Data == null) return;
            if (line.Data.StartsWith(FirstFrame) && double.IsNaN(firstFrame)) { firstFrame = now; seen.Signal(); }
            else if (waitForKit && line.Data.StartsWith(KitInitialised) && double.IsNaN(kit)) { kit = now; seen.Signal(); }
        };
        // Errors are read and dropped, so a full pipe cannot block the program.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool complete = seen.Wait(TimeLimit);
        Stop(process);
        if (!complete) throw new TimeoutException($"{Path.GetFileName(exe)} printed no start-up lines within {TimeLimit.TotalSeconds} s");
        return new Result(firstFrame, kit);
    }

    /// <summary>SIGTERM, the way a session ends the app; a program that does not end on it is killed.</summary>
    static void Stop(Process process)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) kill.WaitForExit();
        if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
    }
}
