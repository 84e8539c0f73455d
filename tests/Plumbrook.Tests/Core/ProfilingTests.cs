/*
 * Checks the log lines of Profiling, which times named spans between Start and End. The kit's
 * frame clock moves only when a test steps it, so the expected milliseconds are exact.
 */
using System.Globalization;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class ProfilingTests
{
    [Fact]
    public void ReportsTheFrameClockTimeBetweenStartAndEnd()
    {
        using var kit = new KitHost();
        kit.host.frameTime = 0.25f;
        Profiling.Start("scoutline-sdk");
        // Three frames of 0.25 s give the 750ms below; the second timer sees no step and so
        // reports 0ms.
        kit.StepFrames(3);
        Profiling.End("scoutline-sdk");
        Profiling.Start("same-frame");
        Profiling.End("same-frame");
        Assert.Equal(new[]
        {
            "PROFILING - start scoutline-sdk", "PROFILING - scoutline-sdk took 750ms",
            "PROFILING - start same-frame", "PROFILING - same-frame took 0ms",
        }, kit.Lines());
    }

    [Fact]
    public void EndOfATimerNotRunningSaysNothing()
    {
        using var kit = new KitHost();
        Profiling.End("never-started");
        Profiling.Start("once");
        Profiling.End("once");
        kit.ClearLines();
        // The first End removed the timer, so a second one has nothing to report.
        Profiling.End("once");
        Assert.Empty(kit.Lines());
    }

    [Fact]
    public void ARestartWinsAndTheNumberFollowsTheCurrentCulture()
    {
        using var kit = new KitHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        kit.host.frameTime = 0.0625f;
        Profiling.Start("wallet-api");
        kit.StepFrames(4);
        // Starting again drops the four frames (250 ms) already counted. One frame of 0.0625 s
        // remains, written 62,5 with the German decimal comma.
        Profiling.Start("wallet-api");
        kit.Step();
        Profiling.End("wallet-api");
        Assert.Equal("PROFILING - wallet-api took 62,5ms", kit.Lines().Last());
    }
}
