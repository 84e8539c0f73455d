using System.Collections.Concurrent;

namespace Plumbrook.Platform;

/// <summary>
/// The SDK's hidden object that hands its answers to the main thread, the way an engine wrapper of a phone
/// SDK does: the SDK works on its own thread and queues here; each frame's update delivers the queue.
/// </summary>
internal sealed class ScoutlineCallbacks : Behaviour
{
    static ScoutlineCallbacks? live;

    // Per object, so an answer meant for an earlier engine run (tests boot many) is never delivered to a later one.
    readonly ConcurrentQueue<Action> pending = new();

    /// <summary>The live object, made when there is none; main thread only.</summary>
    public static ScoutlineCallbacks Ensure()
    {
        if (live != null && !live.destroying && SceneManager.loadedScenes.Contains(live.gameObject.scene)) return live;
        var go = new GameObject("Scoutline");
        live = go.AddComponent<ScoutlineCallbacks>();
        DontDestroyOnLoad(go);
        return live;
    }

    public void Post(Action callback) => pending.Enqueue(callback);

    protected internal override void Update()
    {
        while (pending.TryDequeue(out var callback)) callback();
    }
}
