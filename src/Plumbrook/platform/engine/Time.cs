namespace Plumbrook.Platform;

/// <summary>The frame clock: fixed within a frame, advanced by the host between frames.</summary>
public static class Time
{
    internal static double timeExact, fixedTimeExact, fixedAccumulator;
    internal static Func<double> realClock = () => timeExact;

    /// <summary>Seconds since start, taken at the beginning of the current frame.</summary>
    public static float time => (float)timeExact;

    public static double timeAsDouble => timeExact;

    public static float deltaTime { get; internal set; }

    public static int frameCount { get; internal set; }

    /// <summary>Seconds of wall-clock time since start; the fake clock in headless runs.</summary>
    public static float realtimeSinceStartup => (float)realClock();

    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float fixedTime => (float)fixedTimeExact;

    /// <summary>The longest frame the fixed steps catch up on; a longer stall is not replayed.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        timeExact = fixedTimeExact = fixedAccumulator = 0;
        deltaTime = 0;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        realClock = () => timeExact;
    }
}
