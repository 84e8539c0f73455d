namespace Velmora.Corvana;

/// <summary>
/// Elapsed time on the frame clock since the last start, restart, tick or firing <see cref="Every(float)"/>.
/// A new watch measures from app start. Polled every frame by widgets, so nothing here allocates. A copied
/// widget gets a watch of its own at the same reading: list entries copied from one template would otherwise
/// share one, and only the first to poll it would ever fire.
/// </summary>
public sealed class StopWatch : IInstantiateCopy
{
    float _lastTick;

    static float now => Time.time;

    public void Start() => _lastTick = now;

    public void Restart() => _lastTick = now;

    public float Elapsed() => now - _lastTick;

    /// <summary>The time since the last reference point, which then moves to now.</summary>
    public float Tick()
    {
        float elapsed = now - _lastTick;
        _lastTick = now;
        return elapsed;
    }

    /// <summary>True once <paramref name="seconds"/> have passed; stays true until the watch is restarted.</summary>
    public bool Wait(float seconds) => now - _lastTick >= seconds;

    public bool Wait(double seconds) => Wait((float)seconds);

    /// <summary>True at most once per <paramref name="seconds"/>; each firing restarts the watch.</summary>
    public bool Every(float seconds)
    {
        if (now - _lastTick < seconds) return false;
        _lastTick = now;
        return true;
    }

    public bool Every(double seconds) => Every((float)seconds);

    object IInstantiateCopy.CopyForInstance(Func<object?, object?> remap) => new StopWatch { _lastTick = _lastTick };
}
