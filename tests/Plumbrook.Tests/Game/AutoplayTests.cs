using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Game;

/// <summary>The scripted player plays the real app in its window from a fresh install, by taps, keys and typing.</summary>
public class AutoplayTests
{
    [WindowFact]
    public void The_scripted_player_gets_from_a_fresh_install_through_every_step_with_a_screenshot_each()
    {
        // Kept beside the test binaries, so a CI run keeps the pictures of the last run.
        var folder = Path.Combine(AppContext.BaseDirectory, "autoplay");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var run = AppProcess.Run(new[] { "--autoplay", folder }, Display.Name, timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        int steps = AutoplayScript.FromInstallToRoom().Count;
        Assert.Contains($"all {steps} steps held", run.Output);
        var shots = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(steps, shots.Length);
        Assert.StartsWith("01-", shots[0]);
    }

    [Fact]
    public void The_scripted_player_needs_the_window()
    {
        var run = AppProcess.Run(new[] { "--headless", "--autoplay", Path.Combine(Path.GetTempPath(), "plumbrook-autoplay-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay plays in the window", run.Errors);
    }
}
