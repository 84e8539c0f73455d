using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Game;

/// <summary>The scripted player plays the real app in its window from a fresh install, by taps, keys and typing.</summary>
public class AutoplayTests
{
    [WindowFact]
    public void The_scripted_player_plays_a_fresh_install_through_every_step_and_a_restart_returns_to_the_same_room()
    {
        // Kept beside the test binaries, so a CI run keeps the pictures of the last run.
        var folder = Path.Combine(AppContext.BaseDirectory, "autoplay");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var run = AppProcess.Run(new[] { "--autoplay", folder }, Display.Name, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        int steps = AutoplayScript.WholeLoop().Count;
        Assert.Contains($"all {steps} steps held", run.Output);
        var shots = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(steps, shots.Length);
        Assert.StartsWith("01-", shots[0]);

        // The same data directory again, as a returning player: the room at once, with what the first run left.
        var data = Path.Combine(folder, "data");
        var before = File.ReadAllText(Path.Combine(data, "prefs.json"));
        var again = AppProcess.Run(new[] { "--frames", "240", "--data-dir", data }, Display.Name);
        Assert.True(again.ExitCode == 0, again.Errors);
        Assert.Contains("startup: room shown after", again.Output);
        Assert.DoesNotContain("startup: first onboarding dialog", again.Output);
        var after = File.ReadAllText(Path.Combine(data, "prefs.json"));
        foreach (var key in new[] { "pb_character_actor_type", "HasToSAccepted", "WelcomeBonus_HasClaimed", "pb_progression_total" })
            Assert.Equal(Entry(before, key), Entry(after, key));
    }

    /// <summary>A key's stored value as the store writes it, or null when the key is absent.</summary>
    static string? Entry(string prefs, string key)
    {
        using var document = System.Text.Json.JsonDocument.Parse(prefs);
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetRawText() : null;
    }

    [Fact]
    public void The_scripted_player_needs_the_window()
    {
        var run = AppProcess.Run(new[] { "--headless", "--autoplay", Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay plays in the window", run.Errors);
    }
}
