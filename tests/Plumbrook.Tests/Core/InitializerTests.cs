/*
 * Traces in which frame each part of an initializer tree runs. Step wraps an action that notes its
 * name and then reports a result, Run starts a tree on a host behaviour and notes the final
 * callback, and each test compares the whole trace. The root's action runs inside RunAsync,
 * results are picked up by polling once per frame, and continuations start after their parent's
 * success. The exact frame numbers are part of the checked behaviour, so a change that adds or
 * saves one frame shows up here.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>The frame-by-frame behaviour of initializer trees. Frames are numbered by Time.frameCount.</summary>
public class InitializerTests
{
    /// <summary>
    /// Entries read "frame:name". xUnit creates a new instance per test, so each trace starts
    /// empty.
    /// </summary>
    readonly List<string> trace = new();

    void Note(string what) => trace.Add($"{Time.frameCount}:{what}");

    /// <summary>
    /// Without a report the step succeeds at once. The name is noted before the report runs, so a
    /// step that throws still leaves its start in the trace.
    /// </summary>
    Initializer Step(string name, Action<Initializer>? report = null) => new(step =>
    {
        Note(name);
        (report ?? (s => s.Success()))(step);
    });

    void Run(Initializer root, HostBehaviour host) =>
        root.RunAsync(host, () => Note("root success"), () => Note("root failure"));

    [Fact]
    public void ASynchronousSuccessWithoutContinuationsCompletesOnTheNextFrame()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Run(Step("root"), host);
        // The action has already run when RunAsync returns, in frame 0, but the success callback
        // waits for the next frame.
        Assert.Equal(new[] { "0:root" }, trace);
        kit.Step();
        Assert.Equal(new[] { "0:root", "1:root success" }, trace);
    }

    [Fact]
    public void ContinuationsStartTogetherOneFrameAfterTheSuccessIsSeen()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        // Keeping the running initializer lets the test report its result by hand at a chosen
        // frame.
        Initializer? pending = null;
        var root = Step("root", s => pending = s)
            .ContinueWith(Step("A"), Step("B"));
        Run(root, host);
        kit.StepFrames(2);
        pending!.Success();
        kit.StepFrames(4);
        // Frame 3 polls and sees the success, frame 4 starts A and B, frame 5 sees them done.
        Assert.Equal(new[] { "0:root", "4:A", "4:B", "5:root success" }, trace);
    }

    [Fact]
    public void AFailedContinuationSkipsOnlyItsOwnSubtree()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        var root = Step("root").ContinueWith(
            Step("A", s => s.Fail()).ContinueWith(Step("A1")),
            Step("B").ContinueWith(Step("B1")));
        Run(root, host);
        kit.StepFrames(5);
        // A fails in frame 1, so A1 never starts, while B goes on to B1 in frame 2. A failed
        // branch counts as finished, which is why the root still succeeds in frame 3.
        Assert.Equal(new[] { "0:root", "1:A", "1:B", "2:B1", "3:root success" }, trace);
    }

    [Fact]
    public void AFailureCallsOnFailureAtOnceAndNeverStartsContinuations()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Initializer? pending = null;
        Run(Step("root", s => pending = s).ContinueWith(Step("A")), host);
        kit.Step();
        pending!.Fail();
        kit.StepFrames(3);
        // The failure is reported after frame 1 and the poll in frame 2 calls back in that same
        // frame, without the extra frame that starting continuations takes.
        Assert.Equal(new[] { "0:root", "2:root failure" }, trace);
    }

    [Fact]
    public void TheLastReportBeforeThePollWins()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Run(Step("success then fail", s => { s.Success(); s.Fail(); }), host);
        Run(Step("fail then success", s => { s.Fail(); s.Success(); }), host);
        kit.StepFrames(2);
        // Only the result standing at the poll counts. A standing failure calls back inside
        // RunAsync, in frame 0, while a success takes until frame 1.
        Assert.Equal(new[] { "0:success then fail", "0:root failure", "0:fail then success", "1:root success" }, trace);
    }

    [Fact]
    public void ALateFailWhileContinuationsRunEndsInFailure()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Initializer? root = null;
        // The variable is declared beforehand so that the action can capture its own root. A
        // starts because the root had succeeded; the root's result is read again when the
        // continuations are done, so the later Fail decides the outcome.
        root = Step("root").ContinueWith(Step("A", a => { root!.Fail(); a.Success(); }));
        Run(root, host);
        kit.StepFrames(3);
        Assert.Equal(new[] { "0:root", "1:A", "2:root failure" }, trace);
    }

    [Fact]
    public void AContinuationThatNeverReportsKeepsTheRootWaiting()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Run(Step("root").ContinueWith(Step("silent", _ => { }), Step("B")), host);
        kit.StepFrames(120);
        // There is no timeout: after 120 frames neither callback has run, although B finished long
        // ago.
        Assert.Equal(new[] { "0:root", "1:silent", "1:B" }, trace);
    }

    [Fact]
    public void ContinueWithAppendsAndRunsInTheCombinedOrder()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        var root = Step("root").ContinueWith(Step("A")).ContinueWith(Step("B"), Step("C"));
        // Run without callbacks, so the trace holds the steps alone.
        root.RunAsync(host);
        kit.StepFrames(3);
        Assert.Equal(new[] { "0:root", "1:A", "1:B", "1:C" }, trace);
    }

    [Fact]
    public void AnActionThatThrowsIsLoggedAndFails()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Run(Step("root", _ => throw new InvalidOperationException("no network")), host);
        // The exception does not leave RunAsync; it is turned into a failure within the same
        // frame.
        Assert.Equal(new[] { "0:root", "0:root failure" }, trace);
        Assert.Contains(kit.Lines(), l => l.StartsWith("initializer action failed - no network\n"));
    }

    [Fact]
    public void ASuccessReportedFromAnotherThreadIsSeenByTheNextPoll()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Run(Step("root", s => new Thread(s.Success).Start()), host);
        kit.StepUntil(() => trace.Count == 2, "the root's success");
        // The frame depends on when the thread gets to run, so only the part after the colon is
        // compared.
        Assert.Equal("root success", trace[1].Split(':')[1]);
    }

    [Fact]
    public void RunningAgainClearsTheRootButNotItsContinuations()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Initializer? pending = null;
        var child = Step("child", s => pending = s);
        var root = Step("root").ContinueWith(child);
        Run(root, host);
        kit.StepFrames(2);
        pending!.Success();
        kit.StepFrames(2);
        Assert.Equal(Initializer.Result.SUCCESS, root.result);

        trace.Clear();
        // Four frames have passed, so the second run starts in frame 4. The child stores itself in
        // pending again and nobody reports for it; its earlier success lets the root finish.
        Run(root, host);
        kit.StepFrames(3);
        // The child's action runs again, but its old result counts at once.
        Assert.Equal(new[] { "4:root", "5:child", "6:root success" }, trace);
    }

    [Fact]
    public void DestroyingTheHostEndsTheTreeWithoutCallbacks()
    {
        using var kit = new KitHost();
        var host = HostBehaviour.Create();
        Initializer? pending = null;
        Run(Step("root", s => pending = s), host);
        EngineObject.Destroy(host.gameObject);
        // The polling ends with the host, so the success reported afterwards reaches nobody.
        kit.Step();
        pending!.Success();
        kit.StepFrames(3);
        Assert.Equal(new[] { "0:root" }, trace);
    }
}
