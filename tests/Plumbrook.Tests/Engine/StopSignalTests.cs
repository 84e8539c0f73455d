using Microsoft.Data.Sqlite;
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
        // Signalled as the first dialog shows, mostly before the worker writes the record half a second later.
        Assert.True(File.Exists(Path.Combine(dataDir, Plumbrook.Program.JitProfileFile)),
            "the record of the start's compiled methods was not written on the way out\n" + app.Output);
    }

    [Fact]
    public void What_the_embedded_services_booked_before_a_SIGTERM_is_in_their_books_after_it()
    {
        using var app = AppProcess.Start(["--headless", "--data-dir", dataDir]);
        Assert.Equal(143, SignalOnceStarted(app, "TERM"));
        // The kit's start had the wallet grant the start bonus; the process ended without stopping the services.
        using var books = new SqliteConnection($"Data Source={Path.Combine(dataDir, "services.db")};Pooling=False");
        books.Open();
        using var bonuses = books.CreateCommand();
        bonuses.CommandText = "SELECT COUNT(*) FROM entries WHERE type = 'startbonus'";
        Assert.Equal(1L, Convert.ToInt64(bonuses.ExecuteScalar()));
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
