using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Hosts;

public class WindowSizingTests
{
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)] // fits: as asked
    [InlineData(1080, 1920, 1280, 1024, 531, 944)] // too high: shrunk to the screen less its panels, aspect kept
    [InlineData(3000, 1000, 1920, 1080, 1920, 640)] // too wide: the width decides
    [InlineData(250, 700, 1920, 1080, 320, 700)] // too narrow for the layout: widened to the minimum
    [InlineData(200, 300, 1920, 1080, 320, 480)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // no screen known: nothing to shrink to
    [InlineData(720, 1280, 3840, 2160, 720, 1280, 2)] // two pixels per point: fits
    [InlineData(500, 700, 3840, 2160, 640, 960, 2)] // the minimum is in points: 320 × 480 of them
    [InlineData(1000, 2050, 3840, 2160, 1000, 2050)] // fits beside 80 pixels for the panels…
    [InlineData(1000, 2050, 3840, 2160, 975, 2000, 2)] // …but not beside 80 points of them
    public void A_requested_window_is_shrunk_to_its_screen_with_its_aspect_and_kept_above_the_minimum(
        int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight, float scale = 1)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSizing.Fit(width, height, screenWidth, screenHeight, scale));
    }

    [WindowFact]
    public void A_window_asked_larger_than_the_display_opens_inside_it()
    {
        // The test display is 1080 × 1920.
        var shot = Screenshots.Take(["--scene", "terms", "--window", "1440x2560"], frames: 3);
        Assert.InRange(shot.height, 1, 1920 - WindowSizing.ScreenReserve);
        Assert.Equal(1440f / 2560f, shot.width / (float)shot.height, 2);
    }

    [WindowFact]
    public void At_two_pixels_per_point_the_window_has_twice_the_pixels_and_its_text_is_drawn_at_that_size_not_enlarged()
    {
        var single = Screenshots.Take(["--scene", "terms", "--window", "360x640"], frames: 30);
        var twice = Screenshots.Take(["--scene", "terms", "--window", "360x640", "--scale", "2"], frames: 30);

        Assert.Equal((360, 640), (single.width, single.height));
        Assert.Equal((720, 1280), (twice.width, twice.height));
        // A picture enlarged from the single one would repeat each pixel in a 2 × 2 block; drawn at the size, the
        // edges of the letters fall inside the blocks.
        int edges = 0, splitBlocks = 0;
        for (int y = 0; y < 640; y++)
            for (int x = 0; x + 1 < 360; x++)
                if (Differs(single.GetPixel(x, y), single.GetPixel(x + 1, y))) edges++;
        for (int y = 0; y < 640; y++)
            for (int x = 0; x < 360; x++)
            {
                var corner = twice.GetPixel(2 * x, 2 * y);
                if (Differs(corner, twice.GetPixel(2 * x + 1, 2 * y)) || Differs(corner, twice.GetPixel(2 * x, 2 * y + 1)) ||
                    Differs(corner, twice.GetPixel(2 * x + 1, 2 * y + 1)))
                    splitBlocks++;
            }
        Assert.True(edges > 500, $"{edges} edges in the single picture");
        Assert.True(splitBlocks > edges / 2, $"{splitBlocks} split blocks at twice the pixels, {edges} edges at once");
    }

    static bool Differs(Color a, Color b) =>
        MathF.Abs(a.r - b.r) > 0.04f || MathF.Abs(a.g - b.g) > 0.04f || MathF.Abs(a.b - b.b) > 0.04f;
}
