using System.Globalization;

namespace Velmora.Corvana;

/// <summary>Named timers on the frame clock that log how long a start-up step took.</summary>
public static class Profiling
{
    static readonly Dictionary<string, StopWatch> profilingTimers = new();

    /// <summary>Starts the timer of that name, replacing one already running.</summary>
    public static void Start(string name)
    {
        Log.Debug("PROFILING - start " + name);
        var watch = new StopWatch();
        profilingTimers[name] = watch;
        watch.Start();
    }

    /// <summary>Logs the time since <see cref="Start"/> of that name; nothing for a timer that is not running.</summary>
    public static void End(string name)
    {
        if (!profilingTimers.Remove(name, out var watch)) return;
        float milliseconds = watch.Elapsed() * 1000f;
        Log.Debug(string.Format(CultureInfo.CurrentCulture, "PROFILING - {0} took {1}ms", name, milliseconds));
    }
}
