/*
 * Compares a first access that has to read the store itself with one that follows a preload, then
 * times 20 saves. Run writes the generated store into the host's data directory before touching
 * the preferences, and calls Reset ahead of each first access so that neither profits from an
 * earlier load. Only the preloaded access and the slowest save on the main thread decide the
 * result; the other times are just printed.
 */
using System.Diagnostics;
using System.Text;
using Plumbrook.Platform;

namespace Plumbrook.Bench;

/// <summary>
/// A 7 MB preferences store: what its first access and its saves cost the main thread, and how long a save takes to
/// reach the disk on a worker.
/// </summary>
public sealed class PreferencesBench : IBench
{
    const int Entries = 50_000, Saves = 20;
    // About when the app first reads the store after the worker that boots the engine started reading it.
    static readonly TimeSpan LeadBeforeFirstAccess = TimeSpan.FromMilliseconds(250);

    public string Name => "preferences";

    public bool Run()
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(host.dataDir, PlayerPrefs.FileName);
        File.WriteAllText(file, Store());
        Console.WriteLine($"{Entries} entries, {new FileInfo(file).Length / 1e6:0.0} MB:");

        double unloaded = Time(() => { PlayerPrefs.Reset(); PlayerPrefs.HasKey("key 1"); });
        Console.WriteLine($"  first access read on the main thread     {unloaded:0.0} ms");
        PlayerPrefs.Reset();
        PlayerPrefs.Preload();
        // The pause lies outside the timed action, so only what the access itself still costs is
        // counted.
        Thread.Sleep(LeadBeforeFirstAccess);
        double preloaded = Time(() => PlayerPrefs.HasKey("key 1"));
        Console.WriteLine($"  first access {LeadBeforeFirstAccess.TotalMilliseconds:0} ms after the read began  {preloaded:0.00} ms");

        var onMain = new List<double>();
        var toDisk = new List<double>();
        for (int i = 0; i < Saves; i++)
        {
            // A different value each round, 0 to 19, gives every save a real change to write.
            PlayerPrefs.SetInt("changed", i);
            var clock = Stopwatch.StartNew();
            PlayerPrefs.Save();
            onMain.Add(clock.Elapsed.TotalMilliseconds);
            PlayerPrefs.Flush();
            // The clock has run on since before Save, so this time includes the main-thread part
            // recorded above.
            toDisk.Add(clock.Elapsed.TotalMilliseconds);
        }
        onMain.Sort();
        toDisk.Sort();
        Console.WriteLine($"  save of one change, main thread           median {onMain[Saves / 2]:0.00} ms, worst {onMain[^1]:0.00} ms");
        Console.WriteLine($"  the same save on disk (worker)            median {toDisk[Saves / 2]:0.0} ms");
        bool met = preloaded < 1 && onMain[^1] < 1;
        Console.WriteLine(met ? "  targets met (first access and saves < 1 ms on the main thread)"
            : "  TARGETS MISSED (first access and saves < 1 ms on the main thread)");
        return met;
    }

    static double Time(Action action)
    {
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Every third entry holds an int, the others a string of 160 characters, which make up most of
    /// the size. The key looked up in Run, "key 1", is one of the strings, as 1 % 3 is not 0.
    /// </summary>
    static string Store()
    {
        var text = new StringBuilder("{\n");
        for (int i = 0; i < Entries; i++)
        {
            if (i > 0) text.Append(",\n");
            text.Append(i % 3 == 0
                ? $"  \"key {i}\": {{\n    \"int\": {i}\n  }}"
                : $"  \"key {i}\": {{\n    \"string\": \"{new string('x', 160)}\"\n  }}");
        }
        return text.Append("\n}\n").ToString();
    }
}
