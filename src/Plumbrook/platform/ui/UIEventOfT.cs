/*
 * Keeps its listeners in an array that is replaced on each change, and calls them in order with
 * the given value.
 */
namespace Plumbrook.Platform;

/// <summary>An event with one argument; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : IInstantiateCopy
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = UIEventListeners.With(listeners, listener);

    public void RemoveListener(Action<T> listener) => listeners = UIEventListeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // Adding and removing swap the field, not this array's contents, so the loop finishes over
        // the listeners present at the start.
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    object IInstantiateCopy.CopyForInstance(Func<object?, object?> remap) =>
        new UIEvent<T> { listeners = UIEventListeners.Remapped(listeners, remap) };
}
