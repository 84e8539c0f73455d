/*
 * Drives the store's review flow on a headless host: a Flow routine requests and then launches,
 * while the test steps frames until the state it waits for appears. Error codes, the sheet on the
 * simulated phone and the app's focus are then checked. The review state is static, so it is reset
 * before and after each test. Each test installs its own phone, because one of them has to launch
 * before there is any.
 */
using System.Collections;
using Plumbrook.Tests.Core;

namespace Plumbrook.Tests.Sdk;

/// <summary>The store's in-app review: each step waited for by a routine, and the review sheet on the phone.</summary>
public sealed class StoreReviewTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Field initializers run in textual order, so the host exists before this behaviour is created
    /// on it.
    /// </summary>
    readonly HostBehaviour routines = HostBehaviour.Create();

    public StoreReviewTests()
    {
        StoreReview.Reset();
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        StoreReview.Reset();
        host.Dispose();
    }

    /// <summary>A routine that requests and launches, as an app would; records each step's outcome and frame.</summary>
    sealed class Flow
    {
        /// <summary>
        /// Null means the step has not ended; launch also stays null for good when the request
        /// fails.
        /// </summary>
        public StoreReviewErrorCode? request, launch;
        public int requestFrame, launchFrame, startFrame = Time.frameCount;

        public IEnumerator Run()
        {
            var asked = StoreReview.RequestReviewFlow();
            yield return asked;
            (request, requestFrame) = (asked.Error, Time.frameCount);
            // A failed request ends the routine here, so waiting for launch after one would run
            // into the timeout.
            if (asked.Error != StoreReviewErrorCode.NoError) yield break;
            var shown = StoreReview.LaunchReviewFlow(asked.GetResult());
            yield return shown;
            (launch, launchFrame) = (shown.Error, Time.frameCount);
        }
    }

    Flow Start()
    {
        var flow = new Flow();
        routines.StartCoroutine(flow.Run());
        return flow;
    }

    void StepUntil(Func<bool> condition, string what)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // Otherwise up to 500 frames run with 2 ms of sleep after each, at least a second of real
        // time before the wait fails.
        for (int i = 0; i < 500 && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    void Tap(SimulatedDevice device, string name)
    {
        // Buttons are found by object name, so "Star 4" looks for "Star 4 Button". A screen must
        // be showing, and First throws when it has no such button.
        var button = device.current!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == name + " Button");
        host.Tap(button.rectTransform.screenRect.center);
        host.StepFrames(2);
    }

    [Theory]
    [InlineData("Submit")]
    [InlineData("Not now")]
    [InlineData("back")]
    public void The_launch_shows_the_sheet_with_focus_and_ends_without_error_however_it_is_left(string leave)
    {
        var device = SimulatedDevice.Install();
        var flow = Start();
        StepUntil(() => device.current is ReviewSheetScreen, "the review sheet");
        host.Step();
        Assert.False(Application.isFocused);
        Assert.Equal(StoreReviewErrorCode.NoError, flow.request);
        Assert.True(flow.requestFrame > flow.startFrame, "the request ended in the frame it was made");

        var sheet = (ReviewSheetScreen)device.current!;
        // No star is chosen yet, so this Submit must leave the same sheet open. Only after the
        // star below can the "Submit" case close it.
        Tap(device, "Submit");
        Assert.Same(sheet, device.current);
        Tap(device, "Star 4");
        Assert.Equal(4, sheet.rating);
        if (leave == "back") host.PressKey(KeyCode.Escape);
        else Tap(device, leave);
        StepUntil(() => flow.launch != null && Application.isFocused, "the launch to end and focus to come back");
        Assert.Equal(StoreReviewErrorCode.NoError, flow.launch);
        Assert.Null(device.current);
    }

    [Fact]
    public void Failures_end_with_their_error_code_and_show_nothing()
    {
        var device = SimulatedDevice.Install();
        StoreReview.injectedRequestError = StoreReviewErrorCode.StoreUnavailable;
        var refused = Start();
        StepUntil(() => refused.request != null, "the request");
        Assert.Equal(StoreReviewErrorCode.StoreUnavailable, refused.request);

        // Clears the injected request error, so the second flow gets past its request and reaches
        // the launch error set next.
        StoreReview.Reset();
        StoreReview.injectedLaunchError = StoreReviewErrorCode.InternalError;
        var failed = Start();
        StepUntil(() => failed.launch != null, "the launch");
        Assert.Equal((StoreReviewErrorCode.NoError, StoreReviewErrorCode.InternalError), (failed.request, failed.launch));
        Assert.Null(device.current);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void Review_information_is_good_for_one_launch_and_a_phone_without_a_store_cannot_launch()
    {
        var asked = StoreReview.RequestReviewFlow();
        StepUntil(() => asked.isDone, "the request");
        var info = asked.GetResult();
        Assert.NotNull(info);

        // Failing for want of a phone must not use the information up: the same object opens the
        // sheet below.
        var noStore = StoreReview.LaunchReviewFlow(info);
        StepUntil(() => noStore.isDone, "the launch without a phone");
        Assert.Equal(StoreReviewErrorCode.StoreNotFound, noStore.Error);

        var device = SimulatedDevice.Install();
        var shown = StoreReview.LaunchReviewFlow(info);
        StepUntil(() => device.current is ReviewSheetScreen, "the review sheet");
        device.current!.Close();
        // The launch above spent this information, so using it again must give the same error as
        // passing null.
        var again = StoreReview.LaunchReviewFlow(info);
        var none = StoreReview.LaunchReviewFlow(null);
        StepUntil(() => shown.isDone && again.isDone && none.isDone, "the launches");
        Assert.Equal(StoreReviewErrorCode.NoError, shown.Error);
        Assert.Equal((StoreReviewErrorCode.InvalidReviewInfo, StoreReviewErrorCode.InvalidReviewInfo), (again.Error, none.Error));
    }

    [Fact]
    public void The_store_shows_the_sheet_at_most_once_in_thirty_days_of_the_phones_clock_and_never_after_stars_were_submitted()
    {
        var device = SimulatedDevice.Install();
        var start = new DateTime(2027, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        var now = start;
        // The lambda captures the variable, not its value, so each assignment to now in the loop
        // moves the phone's clock.
        StoreReviewQuota.clock = () => now;
        // Days after the first launch, and how the sheet is left when it shows (null: it must not show).
        var launches = new (double day, string? leave)[] { (0, "Not now"), (29.9, null), (30, "Submit"), (31, null), (400, null) };
        // Day 29.9 is refused because the sheet showed on day 0. Day 30 is allowed, which also
        // proves that the refused launch did not restart the count. Day 400 is far beyond thirty
        // days, so only the submitted stars can explain its refusal.
        foreach (var (day, leave) in launches)
        {
            now = start.AddDays(day);
            var flow = Start();
            if (leave != null)
            {
                StepUntil(() => device.current is ReviewSheetScreen, $"the review sheet on day {day}");
                if (leave == "Submit") Tap(device, "Star 5");
                Tap(device, leave);
            }
            // A launch that shows nothing still ends with NoError, so the error code alone does
            // not tell whether the sheet appeared.
            StepUntil(() => flow.launch != null, $"the launch on day {day}");
            Assert.Equal(StoreReviewErrorCode.NoError, flow.launch);
            Assert.Null(device.current);
            Assert.True(Application.isFocused, $"day {day}: the app lost focus to a sheet");
        }
    }
}
