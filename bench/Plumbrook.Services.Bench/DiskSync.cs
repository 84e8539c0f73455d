using System.Diagnostics;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Syncs to disk in the directory the SQLite file goes to, with nothing of the services running. A payout waits for
/// about two commits of the writer, and each commit for one such sync, so this is the floor under its latency.
/// </summary>
internal static class DiskSync
{
    // About what one batch of 32 payouts appends to the log before it syncs; the log starts afresh after a while.
    const int PagesPerSync = 32, PageBytes = 4096;
    public const int KiBPerSync = PagesPerSync * PageBytes / 1024;
    const long LogBytes = 16 << 20;

    public static Run Measure(string directory, double seconds)
    {
        string path = Path.Combine(directory, $"plumbrook-bench-sync-{Guid.NewGuid():N}");
        var page = new byte[PageBytes];
        var times = new List<double>();
        try
        {
            using var log = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (log.Position >= LogBytes)
                    log.Position = 0;
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < PagesPerSync; i++)
                    log.Write(page);
                log.Flush(flushToDisk: true);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            times.Sort();
            return new Run(times.Count, times.Count / clock.Elapsed.TotalSeconds, times[times.Count / 2],
                times[(int)(times.Count * 0.99)], 0);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
