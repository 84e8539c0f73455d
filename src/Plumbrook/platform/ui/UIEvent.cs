namespace Plumbrook.Platform;

/// <summary>
/// An event whose listeners are set up like an editor's: added, removed and invoked in order. A listener may
/// add or remove listeners while the event runs; the change applies from the next invocation. When the owner
/// is copied with <c>Instantiate</c>, listeners bound to objects of the copied tree follow the copy.
/// </summary>
public sealed class UIEvent : IInstantiateCopy
{
    Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = UIEventListeners.With(listeners, listener);

    /// <summary>Removes the last matching listener (the same method on the same target).</summary>
    public void RemoveListener(Action listener) => listeners = UIEventListeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    object IInstantiateCopy.CopyForInstance(Func<object?, object?> remap) =>
        new UIEvent { listeners = UIEventListeners.Remapped(listeners, remap) };
}
