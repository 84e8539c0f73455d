using System.Diagnostics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

/// <summary>
/// A process that saves the player record in a loop is killed at random moments; after each kill the store
/// loads and holds at least the last save the process finished.
/// </summary>
public class PreferencesKillTests
{
    /// <summary>Kills per run; <c>PLUMBROOK_KILLS</c> raises it for a long run.</summary>
    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("PLUMBROOK_KILLS"), out var n) ? n : 20;

    static string SaveLoop => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "Plumbrook.SaveLoop", "bin",
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "Plumbrook.SaveLoop.dll");

    [Fact]
    public void A_store_killed_mid_save_always_loads_with_every_completed_save()
    {
        using var host = new HeadlessHost();
        var random = new System.Random(7);
        int lastCompleted = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            lastCompleted = Math.Max(lastCompleted, KillWhileSaving(host.dataDir, random.Next(5, 60)));
            PlayerPrefs.Reset();
            Assert.Empty(Directory.GetFiles(host.dataDir, PlayerPrefs.FileName + ".corrupt-*"));
            int stored = PlayerPrefs.GetInt("SaveLoop_Count");
            Assert.True(stored >= lastCompleted, $"kill {kill}: the store holds save {stored}, but save {lastCompleted} had completed");
            Assert.Equal($"player{stored}@example.com", PlayerPrefs.GetString("Email"));
        }
        Assert.True(lastCompleted > Kills, "the loop never got to save between kills");
    }

    /// <summary>Starts the loop, lets it save for a while, kills it; returns the last save it reported complete.</summary>
    static int KillWhileSaving(string dataDir, int savesBeforeKill)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.GetFullPath(SaveLoop));
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        int last = 0, seen = 0;
        string? line;
        while (seen < savesBeforeKill && (line = process.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith("saved ")) continue; // the record's own log lines
            last = int.Parse(line["saved ".Length..]);
            seen++;
        }
        process.Kill();
        process.WaitForExit();
        return last;
    }
}
