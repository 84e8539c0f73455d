/*
 * Checks StopWatch readings against frame time that the tests step by hand, so expected readings
 * are frame counts times the host's frameTime. Each test creates its KitHost first, sets the frame
 * time, then steps frames and reads the watch. The second class puts a watch on a component to see
 * what instantiating a template does to its reading.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class StopWatchTests
{
    [Fact]
    public void ANewWatchMeasuresFromAppStart()
    {
        using var kit = new KitHost();
        kit.host.frameTime = 0.25f;
        var watch = new StopWatch();
        kit.StepFrames(3);
        Assert.Equal(0.75f, watch.Elapsed());
        // 0.75 s is short of the interval, and this false result leaves the reference alone: one
        // more frame makes 1.0 s, which fires and brings the reading to 0.
        Assert.False(watch.Every(1f));
        kit.Step();
        Assert.True(watch.Every(1.0));
        Assert.Equal(0f, watch.Elapsed());
    }

    [Fact]
    public void EveryFiresOnTheFirstFrameAtLeastTheIntervalPastTheLastFiring()
    {
        using var kit = new KitHost();
        kit.host.frameTime = 0.25f;
        var watch = new StopWatch();
        watch.Start();
        var fired = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            kit.Step();
            if (watch.Every(0.6f)) fired.Add(frame);
        }
        // 0.6 s needs three 0.25 s frames, so the period drifts to 0.75 s.
        Assert.Equal(new[] { 3, 6, 9, 12 }, fired);
    }

    [Fact]
    public void WaitStaysTrueUntilRestartedAndTickMovesTheReference()
    {
        using var kit = new KitHost();
        kit.host.frameTime = 0.5f;
        var watch = new StopWatch();
        watch.Start();
        kit.Step();
        Assert.False(watch.Wait(1f));
        kit.Step();
        Assert.True(watch.Wait(1f));
        // Unlike Every, a true Wait does not move the reference, so the reading grows to 1.5 s and
        // Wait stays true.
        kit.Step();
        Assert.True(watch.Wait(1.0));
        watch.Restart();
        Assert.False(watch.Wait(1f));
        kit.Step();
        Assert.Equal(0.5f, watch.Tick());
        Assert.Equal(0f, watch.Elapsed());
    }
}

public class StopWatchCopyTests
{
    sealed class Refreshing : Behaviour
    {
        public readonly StopWatch watch = new();
    }

    [Fact]
    public void EntriesCopiedFromOneTemplateEachFireOnTheirOwnWatch()
    {
        using var kit = new KitHost();
        kit.host.frameTime = 0.5f;
        var template = new GameObject("Entry");
        template.AddComponent<Refreshing>().watch.Start();
        kit.Step();
        var a = EngineObject.Instantiate(template).GetComponent<Refreshing>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Refreshing>()!;
        Assert.Equal(0.5f, b.watch.Elapsed()); // the copy keeps the template's reading

        // One frame before the copying and three after it make 4 × 0.5 = 2 s on each watch.
        kit.StepFrames(3);
        // Two entries polled in one frame: both fire, as each has its interval behind it.
        Assert.True(a.watch.Every(2f));
        Assert.True(b.watch.Every(2f));
        // Still 2 s: the copies' firings moved only their own references.
        Assert.Equal(2f, template.GetComponent<Refreshing>()!.watch.Elapsed());
    }
}
