namespace Plumbrook.Platform;

/// <summary>The window (or the simulated phone screen) in pixels; the host keeps it up to date.</summary>
public static class Screen
{
    static float insetLeft, insetTop, insetRight, insetBottom;

    public static int width { get; internal set; } = 540;

    public static int height { get; internal set; } = 960;

    /// <summary>
    /// Pixels per point: 2 on a high-density screen, where the window holds twice the pixels each way and
    /// everything in it (text, pictures, outlines measured in pixels) is drawn at that many pixels, not enlarged.
    /// </summary>
    public static float dpiScale { get; internal set; } = 1;

    /// <summary>Portrait when the screen is taller than wide, else landscape.</summary>
    public static ScreenOrientation orientation =>
        width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>
    /// The part of the screen not covered by a notch, rounded corners or system bars, in pixels (origin top
    /// left, y down). The whole screen unless insets are simulated.
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            float left = Math.Min(insetLeft, width), top = Math.Min(insetTop, height);
            float w = Math.Max(0, width - left - insetRight), h = Math.Max(0, height - top - insetBottom);
            return new Rect(left, top, w, h);
        }
    }

    /// <summary>Simulates a phone's notch, rounded corners and system bars as insets from the edges, in pixels.</summary>
    public static void SimulateSafeAreaInsets(float left, float top, float right, float bottom)
    {
        insetLeft = Math.Max(0, left);
        insetTop = Math.Max(0, top);
        insetRight = Math.Max(0, right);
        insetBottom = Math.Max(0, bottom);
    }

    internal static void ResetSafeArea() => SimulateSafeAreaInsets(0, 0, 0, 0);

    internal static void Reset()
    {
        width = 540;
        height = 960;
        dpiScale = 1;
        ResetSafeArea();
    }
}
