using System.Collections;

namespace Plumbrook.Platform;

/// <summary>
/// A scripted component. The engine calls its lifecycle methods: <see cref="Awake"/> once when the object is
/// first active, <see cref="OnEnable"/>/<see cref="OnDisable"/> on every effective change of active state,
/// <see cref="Start"/> once before the first <see cref="Update"/>, and the per-frame and focus methods.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken, started, notifiedEnabled, silenced;
    internal List<Coroutine> routines = new();

    static int numbered;

    /// <summary>A number of its own, for the frame loop's lists to find it by.</summary>
    internal int number = ++numbered;

    /// <summary>Which lifecycle methods this type overrides, so the loop calls only those.</summary>
    internal BehaviourHooks hooks => BehaviourHooks.For(GetType());

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!awoken || !gameObject.isLive) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && notifiedEnabled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine hosted by this behaviour; it runs at once up to its first pause.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (destroying || !gameObject.isLive)
            throw new InvalidOperationException($"{GetType().Name} on {name} cannot start a routine: it is not active");
        var coroutine = new Coroutine(this, routine);
        routines.Add(coroutine);
        Engine.routines.Add(coroutine);
        coroutine.Advance();
        return coroutine;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.host == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = started = notifiedEnabled = silenced = false;
        number = ++numbered;
        routines = new List<Coroutine>();
    }
}
