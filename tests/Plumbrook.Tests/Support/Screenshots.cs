using Plumbrook.Platform;

namespace Plumbrook.Tests.Support;

/// <summary>Window screenshots of the app or of one screen of the browser, and checks of their pixels.</summary>
public static class Screenshots
{
    /// <summary>
    /// Runs the app in a window on the test display with <paramref name="args"/>, for <paramref name="frames"/>
    /// frames and a fresh data directory, and returns the last frame's picture.
    /// </summary>
    public static Texture2D Take(IEnumerable<string> args, int frames = 10)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumbrook-shot-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "shot.png");
        try
        {
            var all = new List<string>(args) { "--frames", frames.ToString(), "--screenshot", png, "--data-dir", Path.Combine(dir, "data") };
            var run = AppProcess.Run(all, Display.Name);
            Assert.True(run.ExitCode == 0, run.Errors);
            var shot = new Texture2D(1, 1);
            shot.LoadImage(File.ReadAllBytes(png));
            return shot;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A screenshot of one screen of the browser (<c>--scene NAME</c>).</summary>
    public static Texture2D OfScene(string name, int frames = 10) => Take(new[] { "--scene", name }, frames);

    /// <summary>
    /// The share of a rectangle still showing a placeholder's flat fill. A fill is drawn exactly, so only pixels a
    /// level or two from it count: pictures have light greys of their own close to the theme's (a clock face six levels
    /// off the track's grey once read as more than half of a square's placeholder).
    /// </summary>
    public static double PlaceholderShare(Texture2D shot, Rect area, Color fill) => Share(shot, area, fill, 0.01f);

    /// <summary>The share of a rectangle's pixels within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public static double Share(Texture2D shot, Rect area, Color color, float tolerance = 0.12f)
    {
        int x0 = (int)MathF.Ceiling(area.x), y0 = (int)MathF.Ceiling(area.y);
        int x1 = (int)MathF.Floor(area.xMax), y1 = (int)MathF.Floor(area.yMax);
        int match = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = shot.GetPixel(x, y);
                total++;
                if (MathF.Abs(p.r - color.r) <= tolerance && MathF.Abs(p.g - color.g) <= tolerance && MathF.Abs(p.b - color.b) <= tolerance)
                    match++;
            }
        Assert.True(total > 0, $"empty area {area}");
        return match / (double)total;
    }
}
