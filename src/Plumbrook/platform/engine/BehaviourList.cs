namespace Plumbrook.Platform;

/// <summary>
/// A list the frame loop walks by index. Removal leaves a hole that is closed after the walk,
/// so behaviours may enable and disable others while the loop runs; additions wait for the next walk.
/// </summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour?> items = new();
    bool hasHoles;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour) => items.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        int index = items.IndexOf(behaviour);
        if (index < 0) return;
        items[index] = null;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        items.RemoveAll(static b => b == null);
        hasHoles = false;
    }

    /// <summary>Drops the first entries, the ones a walk has dealt with; those added during the walk stay.</summary>
    public void RemoveFirst(int count) => items.RemoveRange(0, count);

    public void Clear() => items.Clear();
}
