/*
 * Adding or removing builds a new array and leaves the given one as it was, so an Invoke already
 * looping over the old array is not disturbed; the caller must store the result.
 */
namespace Plumbrook.Platform;

/// <summary>The copy-on-write listener arrays behind <see cref="UIEvent"/> and <see cref="UIEvent{T}"/>.</summary>
internal static class UIEventListeners
{
    public static TDelegate[] With<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    /// <summary>
    /// Searches from the end: taking A from [A, B, A] leaves [A, B]. With no match the same array
    /// comes back.
    /// </summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(listener)) continue;
            var shrunk = new TDelegate[listeners.Length - 1];
            Array.Copy(listeners, 0, shrunk, 0, i);
            Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
            return shrunk;
        }
        return listeners;
    }

    public static TDelegate[] Remapped<TDelegate>(TDelegate[] listeners, Func<object?, object?> remap) where TDelegate : Delegate
    {
        var copy = new TDelegate[listeners.Length];
        // Each listener keeps its index, so the copy calls them in the same order.
        for (int i = 0; i < copy.Length; i++) copy[i] = (TDelegate)Cloner.RemapDelegate(listeners[i], remap)!;
        return copy;
    }
}
