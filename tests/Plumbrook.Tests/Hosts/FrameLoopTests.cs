/*
 * Runs the frame loop against a fake host and a manual clock, so pacing can be checked exactly and
 * without real waiting. The app callback records the time and delta of each frame, while the host
 * records the pictures it was asked to show and counts the event polls. Comparing these lists
 * shows the pace in normal running and during waiting for work, where frames run faster than
 * pictures are drawn. Further tests stop the loop in different ways, and the last one uses the
 * real clock to check that a signal interrupts its wait.
 */
using System.Diagnostics;
using Plumbrook.Platform;
using Plumbrook.Tests.Engine;

namespace Plumbrook.Tests.Hosts;

/// <summary>The one frame loop of the window and the app's headless run: its pace, what it shows and how it stops.</summary>
public sealed class FrameLoopTests : IDisposable
{
    readonly HeadlessHost engine = new();
    readonly Callback app = new GameObject("app").AddComponent<Callback>();
    readonly ShownFrames screen = new();
    readonly ManualFrameClock clock = new();
    readonly List<(int frame, double time, float deltaTime)> frames = new();

    /// <summary>
    /// Assigned first, with the tests adding their own callbacks behind it, so a frame is already
    /// recorded when a test's callback reacts to it.
    /// </summary>
    public FrameLoopTests() => app.onUpdate = () => frames.Add((Time.frameCount, clock.now, Time.deltaTime));

    public void Dispose() => engine.Dispose();

    /// <summary>A host that counts what it was asked to show.</summary>
    sealed class ShownFrames : IFrameHost
    {
        public bool closeRequested { get; set; }
        public int displayRate => 60;
        public bool pictureWanted { get; set; }
        public readonly List<(double time, bool last)> shown = new();
        public int polled;
        public Func<double> clock = () => 0;
        /// <summary>What drawing a picture costs, run after it is counted.</summary>
        public Action drawing = () => { };

        public void ReadInput(InputFrame input) { }
        public void Present(bool last)
        {
            // The time is noted before the drawing cost is added, so the recorded times are the
            // starts of the pictures.
            shown.Add((clock(), last));
            // A wish for a picture is used up by one showing; left set, it would ask for a picture
            // at every following frame.
            pictureWanted = false;
            drawing();
        }
        public void PollEvents() => polled++;
    }

    /// <summary>
    /// Connects the host to the manual clock before the loop is made. Without this the host would
    /// record every picture at time 0.
    /// </summary>
    FrameLoop Loop()
    {
        screen.clock = () => clock.now;
        return new FrameLoop(screen, clock);
    }

    [Theory]
    [InlineData(-1, 1 / 60.0)] // the display's rate
    [InlineData(30, 1 / 30.0)]
    [InlineData(120, 1 / 120.0)]
    public void Frames_follow_the_apps_rate_or_else_the_displays_and_each_is_shown(int targetFrameRate, double frameSeconds)
    {
        Application.targetFrameRate = targetFrameRate;
        Loop().Run(5);

        Assert.Equal(5, frames.Count);
        Assert.Equal(0f, frames[0].deltaTime); // the first frame of a run counts no time
        for (int i = 1; i < frames.Count; i++)
        {
            // The clock is a double and is compared to nine decimals, while deltaTime is a float
            // and gets only five.
            Assert.Equal(frameSeconds, frames[i].time - frames[i - 1].time, 9);
            Assert.Equal(frameSeconds, frames[i].deltaTime, 5);
        }
        // Only the final frame of the run is presented as the last.
        Assert.Equal([false, false, false, false, true], screen.shown.Select(s => s.last));
    }

    [Fact]
    public void Frames_that_only_wait_run_back_to_back_and_the_display_gets_one_picture_per_refresh()
    {
        Application.BeginWaitingForWork();
        app.onUpdate += () =>
        {
            if (Time.frameCount == 200) Application.EndWaitingForWork();
        };
        // A screenshot asked for meanwhile is taken of the very next frame.
        app.onUpdate += () => screen.pictureWanted |= Time.frameCount == 101;
        Loop().Run(203);
        // Frame counts start at 1 and the list at 0, so frames[100] is frame 101, the one that
        // asked for the screenshot.
        Assert.Contains(screen.shown, s => Math.Abs(s.time - frames[100].time) < 1e-9);

        var waiting = frames.Take(199).ToList();
        for (int i = 1; i < waiting.Count; i++) Assert.Equal(FrameLoop.WaitingFrameSeconds, waiting[i].time - waiting[i - 1].time, 9);
        // The picture on screen stays two refreshes before the waiting shows its first one.
        double held = FrameLoop.FirstPictureRefreshes / 60;
        Assert.InRange(screen.shown[0].time - waiting[0].time, held - 1e-9, held + FrameLoop.WaitingFrameSeconds);
        // 199 ms of waiting frames: about ten pictures of a 60 Hz display, not 199.
        var shownWhileWaiting = screen.shown.Count(s => s.time < waiting[^1].time + 1e-9);
        // After the held 33 ms about 166 ms remain, which at one picture per 16.7 ms gives ten,
        // plus the screenshot and some rounding.
        Assert.InRange(shownWhileWaiting, 10, 12);
        // A waiting frame either shows a picture or only polls, so the two counts add up to 199
        // and window events are handled in both cases.
        Assert.Equal(199 - shownWhileWaiting, screen.polled);
        // Once the work is in, the display's pace again, and every frame shown.
        Assert.Equal(1 / 60.0, frames[^1].time - frames[^2].time, 9);
        // frames[^4] is frame 200, which ended the waiting. Exactly three pictures come after it,
        // one each for frames 201 to 203.
        Assert.Equal(screen.shown.Count - 3, screen.shown.Count(s => s.time < frames[^4].time + 1e-9));
    }

    [Fact]
    public void Slow_pictures_while_waiting_still_leave_a_refresh_of_frames_between_them()
    {
        const double pictureSeconds = 0.030;
        Application.BeginWaitingForWork();
        // Drawing moves the manual clock forward by 30 ms, longer than a 60 Hz refresh of 16.7 ms.
        // If the refresh were counted from the start of a picture, the next one would be due at
        // once and no quick frames would fit between.
        screen.drawing = () => clock.WaitUntil(clock.now + pictureSeconds);
        Loop().Run(300);

        // The closing picture is left out, as it is shown because the run ends and not because a
        // refresh has passed.
        var pictures = screen.shown.Where(s => !s.last).Select(s => s.time).ToList();
        Assert.True(pictures.Count >= 5, $"{pictures.Count} pictures");
        // Start to start is 30 ms of drawing plus 16.7 ms of refresh, 46.7 ms in all, and at most
        // one waiting frame more because pictures begin only on a frame.
        for (int i = 1; i < pictures.Count; i++)
            Assert.InRange(pictures[i] - pictures[i - 1], pictureSeconds + 1 / 60.0 - 1e-9,
                pictureSeconds + 1 / 60.0 + FrameLoop.WaitingFrameSeconds + 1e-9);
        Assert.Equal(300 - screen.shown.Count, screen.polled);
    }

    [Theory]
    [InlineData("the app quits")]
    [InlineData("the window is closed")]
    [InlineData("a stop signal")]
    public void The_run_ends_after_the_frame_that_asked_to_stop_and_quits_the_app(string why)
    {
        Action stop = why switch
        {
            "the app quits" => Application.Quit,
            "the window is closed" => () => screen.closeRequested = true,
            _ => () => StopSignals.Request(15),
        };
        bool savedOnQuit = false;
        Application.quitting += () => savedOnQuit = true;
        app.onUpdate += () =>
        {
            if (Time.frameCount == 3) stop();
        };
        // Without a frame limit only the stop request can end this run.
        Loop().Run(null);

        // The frame that asks to stop is completed and no fourth begins, whichever way the request
        // came.
        Assert.True(frames.Count == 3, $"{why}: {frames.Count} frames ran");
        Assert.True(Application.isQuitting && savedOnQuit, why);
    }

    [Fact]
    public void A_stop_signal_cuts_the_wait_for_the_next_frame_short()
    {
        var real = new RealFrameClock();
        var signal = new Thread(() =>
        {
            Thread.Sleep(50);
            StopSignals.Request(15);
        });
        signal.Start();
        var waited = Stopwatch.StartNew();
        real.WaitUntil(real.now + 60);
        // The limit is wide enough for a slow machine yet far below the 60 s that an uninterrupted
        // wait would take.
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), $"waited {waited.Elapsed.TotalSeconds:F1} s of 60 after the signal");
        // Waits for the thread, so that it does not run on into another test.
        signal.Join();
    }
}
