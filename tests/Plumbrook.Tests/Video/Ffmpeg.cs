using System.Diagnostics;

namespace Plumbrook.Tests.Video;

/// <summary>The real ffmpeg: whether it is there, making test clips with it, and finding its processes.</summary>
public static class Ffmpeg
{
    public static bool installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "ffmpeg")));

    /// <summary>Encodes ffmpeg's moving test picture into a small video file.</summary>
    public static void MakeClip(string path, double seconds, int width, int height, int rate)
    {
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[]
        {
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi",
            "-i", FormattableString.Invariant($"testsrc=duration={seconds}:size={width}x{height}:rate={rate}"),
            // The index first, so a server that sends the file whole, without ranges, serves a playable stream.
            "-pix_fmt", "yuv420p", "-movflags", "+faststart", path,
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "making the test clip failed: " + errors);
    }

    /// <summary>ffmpeg processes this test process started that still exist, zombies included.</summary>
    public static List<int> Children()
    {
        var children = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // "pid (name) state ppid ...": the name may hold spaces, so read around its parentheses.
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            var name = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (name == "ffmpeg" && int.Parse(rest[1]) == Environment.ProcessId) children.Add(pid);
        }
        return children;
    }

    /// <summary>
    /// The reader threads once they number <paramref name="count"/>, or after five seconds: a thread that has ended,
    /// even one already joined, stays in the process's task list until the system is done with it (on a busy machine
    /// one joined thread in ten was still listed right after the join).
    /// </summary>
    public static int ReaderThreadsOnceSettledAt(int count)
    {
        var clock = Stopwatch.StartNew();
        int now;
        while ((now = ReaderThreads()) != count && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        return now;
    }

    /// <summary>Threads of this process named like the decoder's reader (Linux keeps 15 characters).</summary>
    public static int ReaderThreads() =>
        Directory.GetDirectories($"/proc/{Environment.ProcessId}/task")
            .Count(task =>
            {
                try { return File.ReadAllText(Path.Combine(task, "comm")).StartsWith("ffmpeg video", StringComparison.Ordinal); }
                catch (IOException) { return false; }
            });
}
