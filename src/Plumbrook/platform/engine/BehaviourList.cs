namespace Plumbrook.Platform;

/// <summary>
/// A list the frame loop walks by index. Removal leaves a hole that is closed after the walk,
/// so behaviours may enable and disable others while the loop runs; additions wait for the next walk.
/// Each behaviour's place is kept beside the list, so tearing down a big screen does not search the list
/// once per behaviour.
/// </summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour?> items = new();
    readonly Dictionary<Behaviour, int> places = new(ByIdentity.Instance);
    bool hasHoles, hasDuplicates;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    /// <summary>A behaviour listed twice keeps the place of its first entry, as a search from the start would find.</summary>
    public void Add(Behaviour behaviour)
    {
        if (!places.TryAdd(behaviour, items.Count)) hasDuplicates = true;
        items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        if (!places.Remove(behaviour, out int index)) return;
        items[index] = null;
        hasHoles = true;
        if (!hasDuplicates) return;
        // A second entry of the same behaviour becomes the one the next removal finds.
        int next = items.IndexOf(behaviour, index + 1);
        if (next >= 0) places[behaviour] = next;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        items.RemoveAll(static b => b == null);
        hasHoles = false;
        IndexPlaces();
    }

    /// <summary>Drops the first entries, the ones a walk has dealt with; those added during the walk stay.</summary>
    public void RemoveFirst(int count)
    {
        if (count == 0) return;
        items.RemoveRange(0, count);
        IndexPlaces();
    }

    public void Clear()
    {
        items.Clear();
        places.Clear();
        hasHoles = hasDuplicates = false;
    }

    /// <summary>
    /// Behaviours by reference, hashed by their own number: a new behaviour's first identity hash costs more than
    /// the rest of its registration, and a list of hundreds of entries registers thousands.
    /// </summary>
    sealed class ByIdentity : IEqualityComparer<Behaviour>
    {
        public static readonly ByIdentity Instance = new();

        public bool Equals(Behaviour? x, Behaviour? y) => ReferenceEquals(x, y);

        public int GetHashCode(Behaviour b) => b.number;
    }

    void IndexPlaces()
    {
        places.Clear();
        hasDuplicates = false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is { } b && !places.TryAdd(b, i)) hasDuplicates = true;
    }
}
