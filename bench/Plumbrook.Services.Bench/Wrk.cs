/*
 * Starts the wrk command-line tool and turns its printed report into a Run. RunAsync writes the
 * script to a temporary file, waits for the process and hands its standard output to Parse, which
 * picks out each figure with a regular expression. A figure that is missing throws with the whole
 * output in the message, except the two failure lines, whose absence counts as zero. Installed is
 * meant to be asked first, since RunAsync can't start a missing program.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Load from wrk, in a process of its own, so the generator never takes the server's threads or caps it.
/// A request is given as a Lua script (wrk's own way to set method, headers and body).
/// </summary>
internal static partial class Wrk
{
    /// <summary>
    /// Process.Start throws Win32Exception when the program can't be started, which is taken as
    /// "not installed". The exit code is not looked at: having started is enough.
    /// </summary>
    public static bool Installed()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("wrk", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            process!.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public static async Task<Run> RunAsync(string url, string script, Load load)
    {
        // A new name for each run keeps runs from overwriting each other's script; the finally
        // block deletes it even when wrk fails.
        string scriptFile = Path.Combine(Path.GetTempPath(), $"plumbrook-bench-{Guid.NewGuid():N}.lua");
        await File.WriteAllTextAsync(scriptFile, script);
        try
        {
            var start = new ProcessStartInfo("wrk")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                ArgumentList =
                {
                    "-t", load.Threads.ToString(CultureInfo.InvariantCulture),
                    "-c", load.Connections.ToString(CultureInfo.InvariantCulture),
                    "-d", $"{load.Seconds.ToString(CultureInfo.InvariantCulture)}s",
                    "--latency", "-s", scriptFile, url,
                },
            };
            using var process = Process.Start(start)!;
            // Both streams are read while wrk runs. If one were left until after the exit, a full
            // pipe could block wrk and the wait would never end.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            string text = await output;
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"wrk failed ({process.ExitCode}): {await errors}{text}");
            return Parse(text);
        }
        finally
        {
            File.Delete(scriptFile);
        }
    }

    /// <summary>
    /// Failures add up two separate lines of the report. With 7 non-2xx answers and socket errors
    /// of connect 0, read 3, write 0, timeout 2, the result is 7 + 5 = 12.
    /// </summary>
    static Run Parse(string output)
    {
        double perSecond = double.Parse(Match(RequestsPerSecond(), output), CultureInfo.InvariantCulture);
        long requests = long.Parse(Match(Requests(), output), CultureInfo.InvariantCulture);
        var failed = NonSuccess().Match(output);
        long failures = failed.Success ? long.Parse(failed.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var socket = SocketErrors().Match(output);
        // Group 0 is the whole match and not a number, so it is skipped.
        if (socket.Success)
            failures += socket.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture));
        return new Run(requests, perSecond, Latency(output, "50"), Latency(output, "99"), failures);
    }

    /// <summary>
    /// Finds the line of one percentile and converts it to milliseconds, since wrk picks the unit
    /// by size: 850us gives 0.85, 1.20ms stays 1.2 and 1.20s gives 1200.
    /// </summary>
    static double Latency(string output, string percent)
    {
        var match = Regex.Match(output, $@"^\s*{percent}%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        if (!match.Success)
            throw new InvalidOperationException("wrk printed no " + percent + "% latency:\n" + output);
        double value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return match.Groups[2].Value switch { "us" => value / 1000, "ms" => value, _ => value * 1000 };
    }

    /// <summary>
    /// Returns the first group, so each pattern passed here must capture its number there.
    /// </summary>
    static string Match(Regex pattern, string output)
    {
        var match = pattern.Match(output);
        return match.Success ? match.Groups[1].Value : throw new InvalidOperationException("unexpected wrk output:\n" + output);
    }

    [GeneratedRegex(@"^Requests/sec:\s+([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex RequestsPerSecond();

    [GeneratedRegex(@"^\s*(\d+) requests in", RegexOptions.Multiline)]
    private static partial Regex Requests();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex NonSuccess();

    /// <summary>
    /// The four numbers must stay the only groups, because Parse sums every group after the first.
    /// </summary>
    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
