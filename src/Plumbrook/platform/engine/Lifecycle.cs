namespace Plumbrook.Platform;

/// <summary>Delivers wake, enable and disable calls when objects become live or stop being live.</summary>
internal static class Lifecycle
{
    /// <summary>The behaviour whose Awake is running; destroying it there silences it for good.</summary>
    static Behaviour? awakening;

    /// <summary>An object tree became active in a loaded scene: wake and enable it, depth-first.</summary>
    public static void Activate(GameObject go)
    {
        if (!go.isLive) return;
        for (int i = 0; i < go.components.Count; i++)
        {
            if (go.components[i] is not Behaviour behaviour) continue;
            Wake(behaviour);
            if (!go.isLive) return;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].gameObject);
    }

    /// <summary>An object tree stopped being live: disable it, depth-first, and end its routines.</summary>
    public static void Deactivate(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            if (go.components[i] is not Behaviour behaviour) continue;
            behaviour.StopAllCoroutines();
            if (behaviour.notifiedEnabled) Disable(behaviour);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Deactivate(children[i].gameObject);
    }

    /// <summary>Awake (once) and, when enabled, OnEnable for one behaviour on a live object.</summary>
    public static void Wake(Behaviour behaviour)
    {
        if (behaviour.silenced || behaviour.destroying) return;
        if (!behaviour.awoken)
        {
            behaviour.awoken = true;
            var outer = awakening;
            awakening = behaviour;
            try { Guard(behaviour, static b => b.Awake()); }
            finally { awakening = outer; }
            if (behaviour.silenced || behaviour.destroying || !behaviour.gameObject.isLive) return;
        }
        if (behaviour.enabled && !behaviour.notifiedEnabled) Enable(behaviour);
    }

    public static void Enable(Behaviour behaviour)
    {
        if (behaviour.notifiedEnabled || behaviour.destroying) return;
        behaviour.notifiedEnabled = true;
        Engine.Register(behaviour);
        Guard(behaviour, static b => b.OnEnable());
    }

    public static void Disable(Behaviour behaviour)
    {
        if (!behaviour.notifiedEnabled) return;
        behaviour.notifiedEnabled = false;
        Engine.Unregister(behaviour);
        Guard(behaviour, static b => b.OnDisable());
    }

    /// <summary>Marks a target for destruction; a behaviour destroyed in its own Awake gets no further calls.</summary>
    public static void MarkDestroying(EngineObject target)
    {
        target.destroying = true;
        if (awakening == null) return;
        if (target == awakening || target == awakening.gameObject) awakening.silenced = true;
    }

    /// <summary>OnApplicationQuit for every enabled behaviour of the loaded scenes, in scene search order.</summary>
    public static void DeliverQuit()
    {
        foreach (var behaviour in EngineObject.FindObjectsOfType<Behaviour>(includeInactive: false))
            if (behaviour.notifiedEnabled) Guard(behaviour, static b => b.OnApplicationQuit());
    }

    /// <summary>
    /// Runs a lifecycle call; an exception is logged and the frame goes on, as in any engine. The call takes the
    /// behaviour, so a static lambda serves every one instead of a delegate made per call.
    /// </summary>
    public static void Guard(Behaviour behaviour, Action<Behaviour> call)
    {
        try { call(behaviour); }
        catch (Exception e) { Debug.LogException(e, behaviour); }
    }
}
