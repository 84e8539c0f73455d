namespace Plumbrook.Platform;

/// <summary>The window's size at start: what was asked for, shrunk to the screen and kept above the layout's minimum.</summary>
public static class WindowSizing
{
    /// <summary>The smallest window the layout is made to work in.</summary>
    public const int MinimumWidth = 320, MinimumHeight = 480;

    /// <summary>
    /// Room left on the screen's height for a title bar and the desktop's panels, which the screen's size
    /// includes but a window cannot use.
    /// </summary>
    public const int ScreenReserve = 80;

    /// <summary>
    /// The requested size scaled down, aspect kept, until it fits a screen of <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> (less <see cref="ScreenReserve"/> in height), then each side raised to the
    /// minimum. An unknown screen (zero) shrinks nothing. All in pixels; <paramref name="scale"/> is the screen's pixels
    /// per point, which the reserve and the minimum (in points) are multiplied by.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight, float scale = 1)
    {
        int usableHeight = screenHeight - (int)MathF.Round(ScreenReserve * scale);
        if (screenWidth > 0 && usableHeight > 0)
        {
            float shrink = MathF.Min(1f, MathF.Min(screenWidth / (float)width, usableHeight / (float)height));
            width = (int)MathF.Floor(width * shrink);
            height = (int)MathF.Floor(height * shrink);
        }
        return (Math.Max(width, (int)MathF.Round(MinimumWidth * scale)), Math.Max(height, (int)MathF.Round(MinimumHeight * scale)));
    }
}
