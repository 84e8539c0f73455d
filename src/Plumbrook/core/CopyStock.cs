namespace Velmora.Corvana;

/// <summary>
/// Copies of one template made ahead, a few per frame, so the frame that needs many copies at once (a list
/// rebuilt with hundreds of entries) only puts them in place. Each copy is fresh: made from the template and never
/// placed before, and shows the template as it was when the copy was made. A different template drops the copies
/// of the old one.
/// </summary>
public sealed class CopyStock
{
    readonly Stack<GameObject> ready = new();
    GameObject? template;

    public int Count => ready.Count;

    /// <summary>Makes up to <paramref name="atMost"/> copies, until <paramref name="wanted"/> are ready; returns how many it made.</summary>
    public int Fill(GameObject? pTemplate, int wanted, int atMost)
    {
        Use(pTemplate);
        if (pTemplate == null || pTemplate.destroyed) return 0;
        int made = 0;
        for (; made < atMost && ready.Count < wanted; made++) ready.Push(EngineObject.InstantiateUnplaced(pTemplate));
        return made;
    }

    /// <summary>A copy of the template under the parent: a ready one when there is one, else one made now.</summary>
    public GameObject Take(GameObject pTemplate, Transform pParent)
    {
        Use(pTemplate);
        if (ready.Count == 0) return EngineObject.Instantiate(pTemplate, pParent);
        var copy = ready.Pop();
        EngineObject.PlaceInstance(copy, pParent);
        return copy;
    }

    void Use(GameObject? pTemplate)
    {
        if (pTemplate == template) return;
        ready.Clear();
        template = pTemplate;
    }
}
