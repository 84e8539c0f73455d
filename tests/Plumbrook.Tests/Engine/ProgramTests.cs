/*
 * Runs the app as a process of its own with various command-line options and judges it from
 * outside, by exit code, printed text and the files it leaves. Tests hand AppProcess.Run a data
 * directory path that does not exist yet; those that need something in the way create it first.
 * Tests that open a window also pass Display.Name, while the rest run headless or expect a
 * refusal. Dispose removes the directory afterwards.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Engine;

public class ProgramTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own path, so cases cannot see one another's preferences.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some runs, such as the option checks, are not given this directory, and Directory.Delete
        // throws when the path is missing.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_headless_run_of_N_frames_exits_0_and_saves_its_preferences()
    {
        var run = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", dataDir]);
        // Passing the error text as the message makes a failed run explain itself, which comparing
        // bare exit codes would not.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(Path.Combine(dataDir, PlayerPrefs.FileName)));
    }

    [Fact]
    public void A_preferences_file_that_is_a_folder_is_told_once_and_the_run_still_exits_0()
    {
        // This creates the data directory as well, with a folder sitting exactly where the
        // preferences file has to go.
        Directory.CreateDirectory(Path.Combine(dataDir, PlayerPrefs.FileName));
        var run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", dataDir]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("preferences could not be saved"));
        // Lines of a .NET stack trace begin with this text, so its absence shows the problem was
        // reported as a message and not as a raw exception.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_in_one_line_and_fails()
    {
        var run = AppProcess.Run(["--frames", "1", "--data-dir", dataDir]);
        Assert.NotEqual(0, run.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so the count covers
        // lines with text.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_refused_in_one_line()
    {
        var run = AppProcess.Run(["--headless", "--screenshot", Path.Combine(dataDir, "shot.png"), "--data-dir", dataDir]);
        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--screenshot needs a window", line);
    }

    [Theory]
    [InlineData(new[] { "--frames", "zero" }, 2, "--frames needs a positive whole number")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option")]
    [InlineData(new[] { "--data-dir" }, 2, "--data-dir needs a value")]
    [InlineData(new[] { "--msaa", "4" }, 2, "--msaa needs auto, on or off")]
    [InlineData(new[] { "--help" }, 0, "--screenshot <FILE>")]
    public void Options_are_checked_and_explained(string[] args, int exitCode, string text)
    {
        var run = AppProcess.Run(args);
        Assert.Equal(exitCode, run.ExitCode);
        // Both streams are searched together, so a row need not say whether its text is printed as
        // help or as an error.
        Assert.Contains(text, run.Output + run.Errors);
    }

    [WindowFact]
    public void A_window_run_writes_a_screenshot_that_is_not_blank()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        var shot = Path.Combine(dataDir, "shot.png");
        var run = AppProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", dataDir], Display.Name);
        Assert.True(run.ExitCode == 0, run.Errors);

        var image = Raylib_cs.Raylib.LoadImage(shot);
        // The loaded pixels live in native memory that the garbage collector does not free, so
        // they are released even when an assertion fails.
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Every fourth pixel each way gives 135 by 240 samples, 32,400 in all. Two different
            // colours among them are enough to pass.
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 1, "the screenshot is one flat colour");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    // The window opens hidden while the run is checked: a refused run must say why and never show or report it.
    [WindowTheory]
    [InlineData("data-dir-is-a-file", 1, "is a file")]
    [InlineData("unknown-scene", 2, "no screen named")]
    public void A_refused_window_run_names_the_problem_without_showing_a_window(string refusal, int exitCode, string text)
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "a-file");
        File.WriteAllText(file, "");
        // Each case has one thing wrong: the unknown scene gets a usable directory, and the other
        // run names no scene but passes a file as its directory.
        string[] args = refusal == "unknown-scene"
            ? ["--frames", "1", "--data-dir", dataDir, "--scene", "no-such-screen"]
            : ["--frames", "1", "--data-dir", file];
        var run = AppProcess.Run(args, Display.Name);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(text, Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("window:", run.Output);
        Assert.DoesNotContain("startup: first frame", run.Output);
    }

    [Fact]
    public void A_data_directory_that_is_a_file_or_cannot_be_written_is_named_in_one_line()
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "a-file");
        File.WriteAllText(file, "");
        var run = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is a file", line);

        // Here the path does not exist and cannot be created, because its parent is a file. It
        // gets a different message from the case above but the same exit code, 1, where bad
        // options give 2.
        var inside = Path.Combine(file, "below");
        run = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", inside]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot be written", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
