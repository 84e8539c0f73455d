/*
 * Starts the app as a separate process without a frame limit, signals it once it is up, and checks
 * the exit code and that preferences were saved on the way out. Both tests go through
 * SignalOnceStarted, headless and in a window.
 */
using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Engine;

/// <summary>Ctrl+C and SIGTERM end a running app the way quitting does.</summary>
public sealed class StopSignalTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    string Prefs => Path.Combine(dataDir, PlayerPrefs.FileName);

    /// <summary>Runs until started, then signals; the preferences file, removed meanwhile, must come back from the quit.</summary>
    int SignalOnceStarted(AppProcess.Running app, string signal)
    {
        app.WaitForLine("startup: " + StartupMarks.KitInitialised);
        // Start-up may already have saved this file. Deleting it first means that finding it
        // afterwards proves a save during shutdown.
        File.Delete(Prefs);
        app.Signal(signal);
        return app.WaitForExit();
    }

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void A_signal_ends_a_headless_run_like_a_quit(string signal, int exitCode)
    {
        using var app = AppProcess.Start(["--headless", "--data-dir", dataDir]);
        Assert.Equal(exitCode, SignalOnceStarted(app, signal));
        Assert.True(File.Exists(Prefs), "the preferences were not saved on the way out\n" + app.Output);
    }

    [WindowFact]
    public void SIGTERM_ends_a_window_run_like_a_quit()
    {
        Assert.True(Display.Name != null, "no display: Xvfb could not be started");
        using var app = AppProcess.Start(["--data-dir", dataDir], Display.Name);
        Assert.Equal(143, SignalOnceStarted(app, "TERM"));
        Assert.True(File.Exists(Prefs), "the preferences were not saved on the way out\n" + app.Output);
    }
}
