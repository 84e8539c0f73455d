using System.Globalization;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

/// <summary>
/// A headless engine for kit tests: the kit's process state as at process start, console lines captured
/// instead of printed, and the culture, options and SDK seams put back afterwards.
/// </summary>
public sealed class KitHost : IDisposable
{
    public readonly HeadlessHost host;
    readonly List<(int frame, Debug.Level level, string text)> lines = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;

    public KitHost(bool focused = true, string? dataDir = null)
    {
        Debug.writeToConsole = false;
        Debug.lineLogged += Record;
        Corvana.ForgetProcessState();
        GameManager.ForgetProcessState();
        DialogBase.ForgetProcessState();
        DefaultInitializer.Player = null;
        Scoutline.injectedFailure = null;
        Orvel.Reset();
        AppOptions.current = new AppOptions();
        host = new HeadlessHost(dataDir, focused);
    }

    void Record(Debug.Level level, string text)
    {
        lock (lines) lines.Add((Time.frameCount, level, text));
    }

    /// <summary>Console lines so far, in order.</summary>
    public List<string> Lines()
    {
        lock (lines) return lines.Select(l => l.text).ToList();
    }

    public List<(Debug.Level level, string text)> LevelledLines()
    {
        lock (lines) return lines.Select(l => (l.level, l.text)).ToList();
    }

    /// <summary>The frame in which the first line equal to the text was logged, or -1.</summary>
    public int FrameOf(string text)
    {
        lock (lines) return lines.FindIndex(l => l.text == text) is var i and >= 0 ? lines[i].frame : -1;
    }

    public void ClearLines()
    {
        lock (lines) lines.Clear();
    }

    public void Step() => host.Step();

    public void StepFrames(int frames) => host.StepFrames(frames);

    /// <summary>Steps frames until the condition holds; the tracking SDK answers from a worker thread.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}; last lines:\n{LastLines(15)}");
            host.Step();
            Thread.Sleep(1);
        }
    }

    string LastLines(int count)
    {
        lock (lines) return string.Join("\n", lines.TakeLast(count).Select(l => $"  [{l.frame}] {l.level}: {l.text}"));
    }

    public void Dispose()
    {
        Debug.lineLogged -= Record;
        Debug.writeToConsole = true;
        Scoutline.injectedFailure = null;
        Orvel.Reset();
        AndroidRuntime.launchApp = null;
        AppOptions.current = new AppOptions();
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        Corvana.ForgetProcessState();
        GameManager.ForgetProcessState();
        DefaultInitializer.Player = null;
        host.Dispose();
    }
}
