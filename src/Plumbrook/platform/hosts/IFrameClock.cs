namespace Plumbrook.Platform;

/// <summary>The time the frame loop runs on, and its waits between frames.</summary>
internal interface IFrameClock
{
    /// <summary>Seconds since the clock started.</summary>
    double now { get; }

    /// <summary>Waits until <paramref name="time"/>, or less when a stop is asked for meanwhile.</summary>
    void WaitUntil(double time);
}
