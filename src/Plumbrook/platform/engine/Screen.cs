namespace Plumbrook.Platform;

/// <summary>The window (or the simulated phone screen) in pixels; the host keeps it up to date.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;

    public static int height { get; internal set; } = 960;

    internal static void Reset()
    {
        width = 540;
        height = 960;
    }
}
