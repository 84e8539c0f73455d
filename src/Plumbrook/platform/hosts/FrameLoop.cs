namespace Plumbrook.Platform;

/// <summary>
/// The frame loop every host runs: the host's input, the engine's step, the host's picture, then a wait for the
/// next frame at the app's frame rate (the display's when the app asks for none). A run ends on a quit, a closed
/// window, a stop signal or its frame count; a stop signal also cuts the wait short. While the app only waits for
/// work elsewhere (<see cref="Application.waitingForWork"/>), frames follow one another almost at once and the
/// display still gets one picture per refresh: a refresh after the picture before it was done, so frames that only
/// wait get their turn however slow a picture is.
/// </summary>
internal sealed class FrameLoop
{
    /// <summary>The shortest frame while the app only waits: plenty for work to arrive, little for the processor.</summary>
    public const double WaitingFrameSeconds = 0.001;

    /// <summary>Refreshes the first frame's picture stays while a run begins by waiting.</summary>
    public const double FirstPictureRefreshes = 2;

    readonly IFrameHost host;
    readonly IFrameClock clock;
    double frameStart = double.NaN, nextFrame, nextShown;

    public FrameLoop(IFrameHost host, IFrameClock clock)
    {
        this.host = host;
        this.clock = clock;
    }

    /// <summary>Runs frames until the app quits, the window closes, a stop signal comes or <paramref name="frames"/> have run.</summary>
    public void Run(int? frames)
    {
        Time.realClock = () => clock.now;
        frameStart = double.NaN; // a run's first frame counts no time, however long the run took to begin
        // While the app waits, the picture on screen (the first frame's loading look) stays up to two refreshes more: a
        // returning start often ends its wait within them, and a picture of the newly woken scene under the same look,
        // slow to draw the first time, would hold the work waited for up by tens of milliseconds.
        nextShown = clock.now + FirstPictureRefreshes / host.displayRate;
        for (int frame = 1; ; frame++)
        {
            if (host.closeRequested || StopSignals.stopRequested) Application.Quit();
            if (Application.isQuitting) return;
            bool last = frames.HasValue && frame >= frames.Value;
            RunFrame(last);
            if (last) return;
            clock.WaitUntil(nextFrame);
        }
    }

    /// <summary>One frame on the clock, shown unless the app only waits and the display had its picture this refresh.</summary>
    public void RunFrame(bool last = false)
    {
        double now = clock.now;
        Step(double.IsNaN(frameStart) ? 0f : (float)(now - frameStart));
        frameStart = now;
        bool waiting = Application.waitingForWork;
        if (!waiting || last || now >= nextShown || host.pictureWanted)
        {
            host.Present(last);
            nextShown = clock.now + 1.0 / host.displayRate;
        }
        else host.PollEvents();
        int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : host.displayRate;
        nextFrame = now + (waiting ? WaitingFrameSeconds : 1.0 / rate);
    }

    /// <summary>The frame itself: input from the host, then the engine's step of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        Input.frame.BeginFrame();
        host.ReadInput(Input.frame);
        Engine.Step(deltaTime);
    }
}
