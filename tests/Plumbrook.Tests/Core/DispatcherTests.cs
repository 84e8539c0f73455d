/*
 * Covers the queue that carries work from any thread to the engine's main thread, and the
 * worker-thread counterpart RunAsync. Each test opens a KitHost and, except where app loading or
 * RunAsync is the subject, calls Dispatcher.Initialize before queuing. Queued actions run only
 * when a frame is stepped, so the tests step by hand and then look at what ran.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class DispatcherTests
{
    [Fact]
    public void ActionsRunInOrderOnTheNextFrameNeverAtOnce()
    {
        using var kit = new KitHost();
        Dispatcher.Initialize();
        // Brings the frame count to 1, so work queued from here runs in frame 2.
        kit.Step();
        var ran = new List<string>();
        Dispatcher.RunOnMainThread(() => ran.Add($"first@{Time.frameCount}"));
        Dispatcher.RunOnMainThread(() =>
        {
            ran.Add($"second@{Time.frameCount}");
            // Queued while frame 2 is draining the queue, so it waits for frame 3 instead of
            // extending the current drain.
            Dispatcher.RunOnMainThread(() => ran.Add($"queued by second@{Time.frameCount}"));
        });
        Assert.Empty(ran);
        kit.Step();
        Assert.Equal(new[] { "first@2", "second@2" }, ran);
        kit.Step();
        Assert.Equal(new[] { "first@2", "second@2", "queued by second@3" }, ran);
    }

    [Fact]
    public void QueuedWorkRunsOnceTheAppHasLoadedEvenInASceneWithoutTheKit()
    {
        using var kit = new KitHost();
        SceneManager.RegisterScene("No kit", () => new GameObject("Just a thing"));
        // Dispatcher.Initialize is not called here: loading the app has to be enough to get the
        // queue running.
        Plumbrook.Program.LoadApp("No kit");
        bool ran = false;
        Dispatcher.RunOnMainThread(() => ran = true);
        kit.Step();
        Assert.True(ran);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestOfTheFrameStillRuns()
    {
        using var kit = new KitHost();
        Dispatcher.Initialize();
        var ran = new List<int>();
        Dispatcher.RunOnMainThread(() => ran.Add(1));
        // Sits between two good actions, so the result 1, 3 shows that the exception stopped
        // neither the drain nor the order.
        Dispatcher.RunOnMainThread(() => throw new InvalidOperationException("bad state"));
        Dispatcher.RunOnMainThread(() => ran.Add(3));
        kit.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(kit.Lines(), l => l.StartsWith("an action queued for the main thread failed - bad state\n"));
    }

    [Fact]
    public void WorkQueuedForAnEarlierEngineRunNeverRunsInTheNextOne()
    {
        var ran = new List<string>();
        // Disposed before the next host starts, with one action still waiting in the queue.
        using (var earlier = new KitHost())
        {
            Dispatcher.Initialize();
            earlier.Step();
            // An answer that came in as the earlier run ended, before any of its frames ran it.
            Dispatcher.RunOnMainThread(() => ran.Add("earlier"));
        }
        using var kit = new KitHost();
        Dispatcher.Initialize();
        Dispatcher.RunOnMainThread(() => ran.Add("this run"));
        kit.StepFrames(2);
        Assert.Equal(["this run"], ran);
    }

    [Fact]
    public void WorkFromManyThreadsAllArrivesOnTheMainThread()
    {
        using var kit = new KitHost();
        Dispatcher.Initialize();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough, as the actions that add to it are expected to run
        // on the main thread alone.
        var seenOn = new List<int>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) Dispatcher.RunOnMainThread(() => seenOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        threads.ForEach(t => t.Start());
        // 8 threads times 500 actions make 4000; frames keep stepping while the threads are still
        // queuing.
        kit.StepUntil(() => threads.All(t => !t.IsAlive) && seenOn.Count == 4000, "4000 actions");
        Assert.All(seenOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void OneDispatcherPerRunThatSurvivesSceneChanges()
    {
        using var kit = new KitHost();
        Dispatcher.Initialize();
        // The repeated call must not add a second dispatcher.
        Dispatcher.Initialize();
        var dispatchers = EngineObject.FindObjectsOfType<Dispatcher>();
        Assert.Equal("Dispatcher", Assert.Single(dispatchers).gameObject.name);
        Assert.Equal("DontDestroyOnLoad", dispatchers[0].gameObject.scene.name);
    }

    [Fact]
    public void RunAsyncRunsOnAWorkerThread()
    {
        using var kit = new KitHost();
        int mainThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        (int thread, object? state) seen = default;
        Dispatcher.RunAsync(state =>
        {
            seen = (Environment.CurrentManagedThreadId, state);
            done.Set();
        }, "payload");
        // No frame is stepped while waiting, so the work cannot depend on the frame loop. The
        // event also makes the write to seen visible to this thread.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(mainThread, seen.thread);
        Assert.Equal("payload", seen.state);
    }
}
