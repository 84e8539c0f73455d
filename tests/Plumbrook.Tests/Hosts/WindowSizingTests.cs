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
    public void A_requested_window_is_shrunk_to_its_screen_with_its_aspect_and_kept_above_the_minimum(
        int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSizing.Fit(width, height, screenWidth, screenHeight));
    }

    [WindowFact]
    public void A_window_asked_larger_than_the_display_opens_inside_it()
    {
        // The test display is 1080 × 1920.
        var shot = Screenshots.Take(["--scene", "terms", "--window", "1440x2560"], frames: 3);
        Assert.InRange(shot.height, 1, 1920 - WindowSizing.ScreenReserve);
        Assert.Equal(1440f / 2560f, shot.width / (float)shot.height, 2);
    }
}
