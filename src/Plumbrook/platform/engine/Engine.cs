/*
 * Runs behaviours through each frame in a set order and carries out destruction. Lifecycle
 * registers a behaviour when it is enabled and unregisters it when disabled, which keeps it in one
 * list per hook it has; Step walks those lists. QueueDestroy marks a target and leaves the work to
 * the end of the frame, DestroyNow does it within the call, and both end in Destruct. The state is
 * static and unlocked, so calls belong on one thread. An exception from a Start, focus or update
 * callback is logged, and the walk goes on with the next behaviour.
 */
namespace Plumbrook.Platform;

/// <summary>
/// The frame loop. A host calls <see cref="Step"/> once per frame: Start for new behaviours, focus changes,
/// fixed steps (catching up on a late frame), Update, routines, LateUpdate, then deferred destruction.
/// </summary>
internal static class Engine
{
    static readonly BehaviourList starters = new(), updaters = new(), fixedUpdaters = new(),
        lateUpdaters = new(), focusListeners = new();
    internal static readonly List<Coroutine> routines = new();
    static readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Null means no change is waiting. Only the last value set before a frame is delivered: true
    /// then false between two frames sends just false.
    /// </summary>
    static bool? pendingFocus;

    public static bool inFrame { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> seconds.</summary>
    public static void Step(float deltaTime)
    {
        inFrame = true;
        try
        {
            Time.frameCount++;
            Time.deltaTime = deltaTime;
            // Takes the full frame time, while the fixed steps below cap it at maximumDeltaTime.
            Time.timeExact += deltaTime;
            RunStarts();
            DeliverFocus();
            RunFixedSteps(deltaTime);
            RunUpdates(updaters, static b => b.Update());
            RunRoutines();
            RunUpdates(lateUpdaters, static b => b.LateUpdate());
            ProcessDestroyQueue();
        }
        finally { inFrame = false; }
        // Runs with inFrame already false, after destruction is done; an exception that escapes
        // the frame skips it.
        SceneManager.LoadPending();
    }

    static void RunStarts()
    {
        int count = starters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = starters[i];
            if (b == null || b.started || !b.notifiedEnabled) continue;
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // gets its updates.
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        // Behaviours made by a Start joined the list during the walk; they start in the next frame.
        starters.RemoveFirst(count);
    }

    static void DeliverFocus()
    {
        if (pendingFocus is not { } focus) return;
        // Cleared before the listeners run, so a SetFocus made by one of them is kept for the next
        // frame.
        pendingFocus = null;
        Application.isFocused = focus;
        int count = focusListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = focusListeners[i];
            // Started is not checked here, so a behaviour enabled during this frame's Start calls
            // can hear of focus before its own Start.
            if (b == null || !b.notifiedEnabled) continue;
            try { b.OnApplicationFocus(focus); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        focusListeners.Compact();
    }

    static void RunFixedSteps(float deltaTime)
    {
        double step = Time.fixedDeltaTime;
        // The cap bounds how many steps one very late frame can cause; time beyond it is dropped
        // for fixed steps.
        Time.fixedAccumulator += Math.Min(deltaTime, Time.maximumDeltaTime);
        // With a step of 0.02 and an empty accumulator, a 0.05 frame runs two steps and leaves
        // about 0.01 for the next frame. The small tolerance lets a step run when rounding leaves
        // the sum just short of it.
        while (Time.fixedAccumulator >= step - 1e-9)
        {
            Time.fixedAccumulator -= step;
            Time.fixedTimeExact += step;
            RunUpdates(fixedUpdaters, static b => b.FixedUpdate());
        }
    }

    static void RunUpdates(BehaviourList list, Action<Behaviour> call)
    {
        // Fixed before the walk, so behaviours added by a call wait for the list's next walk.
        // Compact comes after the loop because shifting entries during it would upset the indexes.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.started || !b.notifiedEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        list.Compact();
    }

    static void RunRoutines()
    {
        // A routine added by a Tick waits for the next frame. Finished ones are removed after the
        // loop, so indexes hold while it runs.
        int count = routines.Count;
        for (int i = 0; i < count; i++) routines[i].Tick();
        routines.RemoveAll(static r => r.isDone);
    }

    /// <summary>Focus changes are delivered at the start of the next frame, after Start.</summary>
    public static void SetFocus(bool focused) => pendingFocus = focused;

    public static void Register(Behaviour b)
    {
        var hooks = b.hooks;
        // A behaviour disabled before its Start leaves this list, and enabling it again brings it
        // back here; one that has started is never queued again.
        if (!b.started) starters.Add(b);
        if (hooks.update) updaters.Add(b);
        if (hooks.fixedUpdate) fixedUpdaters.Add(b);
        if (hooks.lateUpdate) lateUpdaters.Add(b);
        if (hooks.focus) focusListeners.Add(b);
    }

    public static void Unregister(Behaviour b)
    {
        // Must be the same flags that Register saw, or the behaviour would stay behind in a list.
        var hooks = b.hooks;
        starters.Remove(b);
        if (hooks.update) updaters.Remove(b);
        if (hooks.fixedUpdate) fixedUpdaters.Remove(b);
        if (hooks.lateUpdate) lateUpdaters.Remove(b);
        if (hooks.focus) focusListeners.Remove(b);
    }

    public static void QueueDestroy(EngineObject? target)
    {
        if (target == null || target.destroying) return;
        if (target is Transform t && t == t.gameObject.transform)
            throw new InvalidOperationException("a transform is destroyed with its object, not alone");
        // The mark makes isLive false at once, but RunUpdates looks at notifiedEnabled, so an
        // enabled behaviour keeps its remaining calls this frame until Destruct disables it.
        Lifecycle.MarkDestroying(target);
        destroyQueue.Add(target);
        // A rectangle on its way out takes no room in this frame's layout, so that layout runs.
        if (target is GameObject { transform: RectTransform rt }) rt.MarkLayoutDirty();
    }

    public static void DestroyNow(EngineObject? target)
    {
        // Checks destroyed, not destroying, so a target already queued can still go at once; the
        // queue later finds it destroyed and passes over it.
        if (target == null || target.destroyed) return;
        Lifecycle.MarkDestroying(target);
        Destruct(target);
    }

    static void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more; those join the queue and go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) Destruct(destroyQueue[i]);
        destroyQueue.Clear();
    }

    static void Destruct(EngineObject target)
    {
        if (target.destroyed) return;
        switch (target)
        {
            case GameObject go:
                // Uses isActiveInLoadedScene because the target is already marked destroying,
                // which makes isLive false and would skip the OnDisable calls.
                if (go.isActiveInLoadedScene) Lifecycle.Deactivate(go);
                // Runs while the tree is still attached and not yet flagged destroyed, so
                // OnDestroy can still reach its components, parent and children.
                CallOnDestroy(go);
                // A root leaves its scene's list instead; an unplaced copy has neither parent nor
                // scene, hence the null check.
                if (go.transform.parent != null) go.transform.DetachFromParent();
                else go.rootScene?.RemoveRoot(go);
                MarkDestroyed(go);
                break;
            case Behaviour b:
                b.StopAllCoroutines();
                Lifecycle.Disable(b);
                // A behaviour that never woke, for example on an object that was never active,
                // gets no OnDestroy, nor does one silenced by being destroyed in its own Awake.
                if (b.awoken && !b.silenced) Lifecycle.Guard(b, static x => x.OnDestroy());
                b.gameObject.components.Remove(b);
                b.destroyed = true;
                break;
            case Component c:
                c.gameObject.components.Remove(c);
                c.destroyed = true;
                break;
        }
    }

    /// <summary>
    /// Calls the object's own behaviours first, then each child's, inactive children included.
    /// </summary>
    static void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour b && b.awoken && !b.silenced && !b.destroyed)
                Lifecycle.Guard(b, static x => x.OnDestroy());
        foreach (var child in go.transform.children) CallOnDestroy(child.gameObject);
    }

    /// <summary>
    /// Flags the whole tree, since children get no Destruct of their own; a child that is also
    /// queued is then skipped.
    /// </summary>
    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        go.destroying = true;
        foreach (var c in go.components)
        {
            c.destroyed = true;
            c.destroying = true;
            // Deactivate passes over inactive children, so routines are stopped here for the whole
            // tree.
            if (c is Behaviour b) b.StopAllCoroutines();
        }
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
    }

    /// <summary>Forgets every scene, behaviour and routine; each test starts from here.</summary>
    public static void Reset()
    {
        // The lists are emptied without OnDisable or OnDestroy calls from here.
        starters.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        lateUpdaters.Clear();
        focusListeners.Clear();
        routines.Clear();
        destroyQueue.Clear();
        pendingFocus = null;
        inFrame = false;
        Time.Reset();
        SceneManager.Reset();
    }
}
