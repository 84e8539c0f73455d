namespace Plumbrook.Platform;

/// <summary>
/// With PLUMBROOK_STARTUP_MARKS=1 the app prints a line at each start-up milestone ("startup: first frame",
/// "startup: kit initialised"), so the start-up benchmark can time them from outside, from exec on.
/// </summary>
public static class StartupMarks
{
    static readonly bool enabled = Environment.GetEnvironmentVariable("PLUMBROOK_STARTUP_MARKS") == "1";

    public const string FirstFrame = "first frame", KitInitialised = "kit initialised";

    public static void Mark(string milestone)
    {
        if (!enabled) return;
        Console.Out.WriteLine("startup: " + milestone);
        Console.Out.Flush();
    }
}
