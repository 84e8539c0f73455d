/*
 * Pins down what Log writes to the console and what it hands to its OnLog, OnEvent and OnError
 * hooks. Console lines depend on Application.isDebugBuild, which each test sets after creating its
 * KitHost; the hooks fire in either build kind. The hooks are static, so a test that subscribes
 * must also unsubscribe.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class LogTests
{
    /// <summary>
    /// Really throws the exception, since one that is only constructed has a null StackTrace and
    /// the expected console texts need a real one.
    /// </summary>
    static Exception Thrown(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void ErrorLinesOnTheConsoleOfADevelopmentBuild()
    {
        using var kit = new KitHost();
        Application.isDebugBuild = true;
        var same = Thrown("disk full");
        var other = Thrown("socket closed");
        // A message equal to the exception's own is printed once, while a different one is joined
        // to it with " - ". A null message counts as empty text, so the joined line then starts
        // with the separator.
        var cases = new (string? message, Exception? exception, string console)[]
        {
            ("plain", null, "plain"),
            (null, null, ""),
            ("disk full", same, "disk full\n" + same.StackTrace),
            ("upload failed", other, "upload failed - socket closed\n" + other.StackTrace),
            (null, other, " - socket closed\n" + other.StackTrace),
        };
        foreach (var (message, exception, console) in cases)
        {
            kit.ClearLines();
            Log.Error(message, exception);
            Assert.Equal(new[] { (Debug.Level.Error, console) }, kit.LevelledLines());
        }

        kit.ClearLines();
        Log.Error(same);
        Assert.Equal("disk full\n" + same.StackTrace, Assert.Single(kit.Lines()));
        // The cast picks the overload that takes only an exception; there null raises, whereas the
        // two-argument form accepts null for both.
        Assert.Throws<ArgumentNullException>(() => Log.Error((Exception)null!));
    }

    [Fact]
    public void DebugAndEventLinesOnTheConsoleOfADevelopmentBuild()
    {
        using var kit = new KitHost();
        Application.isDebugBuild = true;
        Log.Debug("hello");
        // The amount is absent from the expected line: the console gets the event's name only.
        Log.Event("payout_option_requested", new Dictionary<string, object> { ["amount"] = 5 });
        Assert.Equal(new[] { (Debug.Level.Info, "hello"), (Debug.Level.Info, "EVENT: payout_option_requested") },
            kit.LevelledLines());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HooksReceiveEverythingInBothBuildKinds(bool debugBuild)
    {
        using var kit = new KitHost();
        Application.isDebugBuild = debugBuild;
        var logged = new List<string>();
        var events = new List<(string, Dictionary<string, object>)>();
        var errors = new List<(string?, Exception?)>();
        // Held in locals so that the finally block removes the very delegates that were added,
        // even when an assertion fails.
        Action<string> onLog = logged.Add;
        Action<string, Dictionary<string, object>> onEvent = (name, map) => events.Add((name, map));
        Action<string?, Exception?> onError = (message, exception) => errors.Add((message, exception));
        Log.OnLog += onLog;
        Log.OnEvent += onEvent;
        Log.OnError += onError;
        try
        {
            var failure = Thrown("boom");
            Log.Debug("a line");
            Log.Event("opened", null);
            Log.Error(null, null);
            Log.Error("context", failure);

            Assert.Equal(new[] { "a line" }, logged);
            var (name, map) = Assert.Single(events);
            Assert.Equal("opened", name);
            // The null map passed to Log.Event reaches the hook as an empty dictionary, so
            // subscribers need no null check.
            Assert.NotNull(map);
            Assert.Empty(map);
            Assert.Equal(new (string?, Exception?)[] { (null, null), ("context", failure) }, errors);
            // Four Log calls give four lines in a debug build and none otherwise.
            if (debugBuild) Assert.Equal(4, kit.Lines().Count);
            else Assert.Empty(kit.Lines());
        }
        finally
        {
            Log.OnLog -= onLog;
            Log.OnEvent -= onEvent;
            Log.OnError -= onError;
        }
    }
}
