using System.Collections.Concurrent;

namespace Plumbrook.Platform;

/// <summary>
/// Hands work from SDK and device threads to the main thread, the way an engine wrapper of a phone SDK does:
/// other threads post here, and the object's update runs what was posted, once per frame. The queue belongs to
/// the object, so work meant for an earlier engine run (tests boot many) never runs in a later one.
/// </summary>
internal sealed class MainThreadInbox : Behaviour
{
    readonly ConcurrentQueue<Action> pending = new();

    /// <summary>The inbox in <paramref name="live"/>, or a new one on an object kept across scenes.</summary>
    public static MainThreadInbox Ensure(ref MainThreadInbox? live, string name)
    {
        if (live != null && !live.destroying && live.gameObject.scene.isLoaded) return live;
        var go = new GameObject(name);
        live = go.AddComponent<MainThreadInbox>();
        DontDestroyOnLoad(go);
        return live;
    }

    public void Post(Action work) => pending.Enqueue(work);

    protected internal override void Update()
    {
        while (pending.TryDequeue(out var work)) work();
    }
}
