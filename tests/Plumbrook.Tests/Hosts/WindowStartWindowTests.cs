/*
 * Runs the real app twice on one data directory and checks that the single frame of the second run
 * is at least 97 percent paper-coloured.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Hosts;

public class WindowStartWindowTests
{
    [WindowFact]
    public void A_returning_start_begins_on_the_apps_paper_not_on_a_dark_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumbrook-first-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        try
        {
            // This run leaves its data in the directory, which makes the next one a returning
            // start; a fresh directory there would test a first start instead.
            var first = AppProcess.Run(["--frames", "20", "--data-dir", data], Display.Name);
            Assert.True(first.ExitCode == 0, first.Errors);
            var png = Path.Combine(dir, "first.png");
            var again = AppProcess.Run(["--frames", "1", "--screenshot", png, "--data-dir", data], Display.Name);
            Assert.True(again.ExitCode == 0, again.Errors);
            // The size is replaced when the picture loads, so the rectangle to measure is taken
            // only afterwards.
            var shot = new Texture2D(1, 1);
            shot.LoadImage(File.ReadAllBytes(png));
            var whole = new Rect(0, 0, shot.width, shot.height);
            // The loading spinner may take a few pixels; everything else reads as paper.
            Assert.InRange(Screenshots.Share(shot, whole, Theme.Paper), 0.97, 1);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
