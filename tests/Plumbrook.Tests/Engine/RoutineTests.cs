/*
 * Pins down when coroutines start, pause, resume and end, and how many fixed steps a frame runs.
 * Tests advance the headless host by hand, so frame numbers and times are exact, and the routines
 * write the frame or time into a log that is compared at the end. The runner component hosts the
 * routines; its object's life bounds theirs. Most tests step once before starting a routine, so
 * that it begins in frame 1.
 */
using System.Collections;
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// Step() without an argument advances the clock by this much; the fixed step test passes its
    /// own times instead.
    /// </summary>
    readonly HeadlessHost host = new() { frameTime = 0.1f };
    readonly Callback runner = new GameObject("runner").AddComponent<Callback>();
    readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pauses once per count, so a routine started in frame 1 with count 2 ends in frame 3, and one
    /// with count 0 ends inside the call that starts it.
    /// </summary>
    IEnumerator Frames(string name, int count)
    {
        log.Add($"{name} begins f{Time.frameCount}");
        for (int i = 0; i < count; i++) yield return null;
        log.Add($"{name} ends f{Time.frameCount}");
    }

    [Fact]
    public void Starting_runs_to_the_first_pause_and_null_resumes_next_frame()
    {
        host.Step(); // frame 1
        var routine = runner.StartCoroutine(Frames("r", 2));
        Assert.Equal(["r begins f1"], log);
        host.Step();
        Assert.False(routine.isDone);
        host.Step();
        Assert.Equal(["r begins f1", "r ends f3"], log);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void Seconds_wait_on_the_frame_clock_not_on_frames()
    {
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.25f);
            log.Add($"waited until t={Time.time:0.0}");
        }
        host.Step(); // t = 0.1
        runner.StartCoroutine(Wait());
        host.StepFrames(2); // t = 0.2, 0.3: not yet 0.35
        Assert.Empty(log);
        host.Step(); // t = 0.4 >= 0.35
        Assert.Equal(["waited until t=0.4"], log);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_in_the_frame_that_one_ends()
    {
        IEnumerator Outer()
        {
            yield return runner.StartCoroutine(Frames("inner", 2));
            log.Add($"outer resumes f{Time.frameCount}");
            // This routine is already finished when it is yielded, yet the wait still costs a
            // frame: it begins and ends in frame 3, and the outer one goes on in frame 4.
            yield return runner.StartCoroutine(Frames("empty", 0));
            log.Add($"outer past a finished routine f{Time.frameCount}");
        }
        host.Step();
        runner.StartCoroutine(Outer());
        host.StepFrames(4);
        Assert.Equal(["inner begins f1", "inner ends f3", "outer resumes f3", "empty begins f3", "empty ends f3",
            "outer past a finished routine f4"], log);
    }

    [Fact]
    public void Conditions_and_tasks_are_polled_once_per_frame()
    {
        bool flag = false;
        var source = new TaskCompletionSource();
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => flag);
            log.Add($"flag f{Time.frameCount}");
            yield return source.Task;
            log.Add($"task f{Time.frameCount}");
        }
        host.Step();
        runner.StartCoroutine(Wait());
        host.StepFrames(2);
        // Set between frames 3 and 4, so the poll in frame 4 is the first to see it. The task is
        // then completed between frames 4 and 5 and noticed in frame 5 in the same way.
        flag = true;
        host.Step(); // f4
        source.SetResult();
        host.Step(); // f5
        Assert.Equal(["flag f4", "task f5"], log);
    }

    [Fact]
    public void Routines_end_with_their_host_and_can_be_stopped()
    {
        var other = new GameObject("other").AddComponent<Callback>();
        host.Step();
        // With this count the routine cannot end by itself during the test, so isDone can only
        // come from its host being destroyed; the next one can only end through StopCoroutine.
        var endless = other.StartCoroutine(Frames("endless", int.MaxValue));
        var stopped = runner.StartCoroutine(Frames("stopped", int.MaxValue));
        var waiter = runner.StartCoroutine(WaitFor(endless));
        host.Step();
        runner.StopCoroutine(stopped);
        EngineObject.Destroy(other.gameObject);
        host.Step();
        host.Step();
        Assert.True(endless.isDone);
        Assert.True(stopped.isDone);
        Assert.True(waiter.isDone); // a routine whose host is gone counts as ended for those waiting on it
        Assert.Contains("waiter resumes f3", log);
        // Stopped, orphaned and finished routines must all leave the engine's shared list, or they
        // would be carried along in later frames.
        Assert.Empty(Plumbrook.Platform.Engine.routines);
    }

    IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
        log.Add($"waiter resumes f{Time.frameCount}");
    }

    [Fact]
    public void Deactivating_the_host_object_ends_its_routines()
    {
        host.Step();
        var routine = runner.StartCoroutine(Frames("r", 5));
        runner.gameObject.SetActive(false);
        // No step comes between deactivating and this check, so the routine must end at once and
        // not at the next frame. Starting another on the inactive object throws.
        Assert.True(routine.isDone);
        Assert.Throws<InvalidOperationException>(() => runner.StartCoroutine(Frames("r", 1)));
    }

    [Fact]
    public void Fixed_steps_catch_up_on_a_late_frame_up_to_the_maximum()
    {
        int steps = 0;
        runner.onFixedUpdate = () => steps++;
        // The counts imply a fixed step of 0.02 s: one step here, then 0.1 / 0.02 = 5 more.
        host.Step(0.02f);
        Assert.Equal(1, steps);
        host.Step(0.1f); // five steps due
        Assert.Equal(6, steps);
        host.Step(0.01f);
        host.Step(0.01f); // two halves make one
        Assert.Equal(7, steps);
        host.Step(5f); // a stall is not replayed beyond a third of a second
        // A third of a second holds 16 whole steps of 0.02 s (0.32 s); the rest is too short for a
        // seventeenth.
        Assert.Equal(7 + 16, steps);
        // Only the fixed steps are capped. The frame clock takes the stall in full: 0.02 + 0.1 +
        // 0.01 + 0.01 + 5 = 5.14.
        Assert.Equal(5.14f, Time.time, 3);
    }
}
