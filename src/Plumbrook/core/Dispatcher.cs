namespace Velmora.Corvana;

/// <summary>
/// Moves work onto the main thread: actions queued from any thread run in submission order during the next
/// frame's update. Two lists swap under one lock, so the lock is held only to append or to swap, never while
/// actions run; an action may queue more, which then wait for the frame after.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    static Dispatcher? _instance;
    static volatile bool _queued;
    static List<Action> _backlog = new(8);
    static List<Action> _actions = new(8);
    static readonly object backlogLock = new();

    // Work queued for an earlier engine run (a test's host, gone before its answers were stepped) is not this run's.
    static Dispatcher() => Runtime.booted += DropQueued;

    static void DropQueued()
    {
        lock (backlogLock)
        {
            _backlog.Clear();
            _queued = false;
        }
    }

    /// <summary>Queues the action for the next frame on the main thread; callable from any thread.</summary>
    public static void RunOnMainThread(Action pAction)
    {
        ArgumentNullException.ThrowIfNull(pAction);
        lock (backlogLock)
        {
            _backlog.Add(pAction);
            _queued = true;
        }
    }

    /// <summary>Runs the action on a worker thread of the platform's pool.</summary>
    public static void RunAsync(Action pAction) => ThreadPool.QueueUserWorkItem(_ => pAction());

    public static void RunAsync(Action<object?> pAction, object? pState) =>
        ThreadPool.QueueUserWorkItem(state => pAction(state), pState);

    /// <summary>Creates the dispatcher object once per run; it survives scene changes.</summary>
    public static void Initialize()
    {
        if (_instance != null && _instance.IsLive()) return;
        var go = new GameObject("Dispatcher");
        _instance = go.AddComponent<Dispatcher>();
        DontDestroyOnLoad(go);
    }

    protected internal override void Update()
    {
        if (!_queued) return;
        lock (backlogLock)
        {
            (_backlog, _actions) = (_actions, _backlog);
            _queued = false;
        }
        // One failing action must not cost the others their turn.
        for (int i = 0; i < _actions.Count; i++)
        {
            try { _actions[i](); }
            catch (Exception e) { Log.Error("an action queued for the main thread failed", e); }
        }
        _actions.Clear();
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
