namespace Plumbrook.Platform;

/// <summary>
/// A long column of entries inside a scroll view that only makes the entries in view, plus <see cref="margin"/>
/// above and below: as the list scrolls, an entry that leaves that span is moved to an index that enters it and
/// shown again for that index. Its own rectangle (a child of the scroll view's content) is as tall as every entry
/// together, so the scroll view scrolls as if all were there. An entry's height is its template's until it has
/// been shown once, then its own laid-out height. The entry with the keyboard focus stays, with its neighbours,
/// so the keyboard can step from it to entries that were not made yet.
/// </summary>
public class VirtualList : Behaviour
{
    /// <summary>The scroll view whose visible area decides which entries exist.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Room between two entries, in canvas units.</summary>
    public float spacing;

    /// <summary>How far beyond the visible area, in canvas units, entries are kept made.</summary>
    public float margin = 600;

    /// <summary>Makes a new entry from its template under the list; a plain copy when not set.</summary>
    public Func<GameObject, Transform, GameObject>? copyTemplate;

    int count;
    Func<int, GameObject>? templateOf;
    Action<int, GameObject>? bind, unbind;

    // Tops and heights by index, in this rectangle's units; tops[count] is the whole height.
    float[] heights = Array.Empty<float>(), tops = new float[1];
    bool[] measured = Array.Empty<bool>();
    bool topsStale;

    readonly List<Entry> shown = new(), leaving = new();
    readonly Dictionary<GameObject, Stack<GameObject>> spares = new();
    readonly Dictionary<GameObject, float> templateHeights = new();

    readonly record struct Entry(int index, GameObject item, GameObject template);

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    public int entryCount => count;

    /// <summary>The most entries made at once since the list woke: how many copies a rebuild will want.</summary>
    public int mostShown { get; private set; }

    /// <summary>The made entries with their indexes, in index order.</summary>
    public IEnumerable<(int index, GameObject entry)> Shown()
    {
        foreach (var e in shown) yield return (e.index, e.item);
    }

    /// <summary>The made entry of that index, or null when it is not made now.</summary>
    public GameObject? EntryAt(int index)
    {
        int at = ShownAt(index);
        return at >= 0 ? shown[at].item : null;
    }

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    /// <summary>
    /// Starts over with <paramref name="entries"/> entries: every made entry is destroyed, and entries are made
    /// from <paramref name="template"/> of their index and handed to <paramref name="show"/> as they come into the
    /// span, and to <paramref name="hide"/> before they are moved to another index.
    /// </summary>
    public void Show(int entries, Func<int, GameObject> template, Action<int, GameObject> show,
        Action<int, GameObject>? hide = null)
    {
        Clear();
        count = entries;
        templateOf = template;
        bind = show;
        unbind = hide;
        if (heights.Length < count)
        {
            heights = new float[count];
            measured = new bool[count];
            tops = new float[count + 1];
        }
        for (int i = 0; i < count; i++)
        {
            heights[i] = TemplateHeight(template(i));
            measured[i] = false;
        }
        topsStale = true;
        Refresh();
    }

    /// <summary>Destroys every made entry and spare copy and shows no entries.</summary>
    public void Clear()
    {
        foreach (var e in shown)
        {
            unbind?.Invoke(e.index, e.item);
            Destroy(e.item);
        }
        shown.Clear();
        foreach (var stack in spares.Values)
            while (stack.Count > 0) Destroy(stack.Pop());
        count = 0;
        topsStale = true;
        SetOwnHeight(0);
    }

    /// <summary>Scrolls the least that shows the entry of that index whole, making it if it is not made yet.</summary>
    public GameObject? ScrollTo(int index)
    {
        if (index < 0 || index >= count || scrollRect?.content == null) return null;
        UpdateTops();
        var view = ViewSpan();
        float top = tops[index], bottom = top + heights[index];
        float shift = top < view.top ? view.top - top : bottom > view.bottom ? MathF.Max(view.bottom - bottom, view.top - top) : 0;
        if (shift != 0)
        {
            var content = scrollRect.content;
            var position = content.anchoredPosition;
            position.Y += shift * rectTransform.frame.scale.Y / content.parentFrame.scale.Y;
            content.anchoredPosition = position;
            scrollRect.StopMovement();
        }
        Refresh();
        return EntryAt(index);
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Makes the entries the visible span needs, moving those it no longer needs there.</summary>
    public void Refresh()
    {
        if (templateOf == null || bind == null) return;
        UpdateTops();
        int first = 0, last = -1;
        if (count > 0)
        {
            var view = ViewSpan();
            first = Math.Max(0, IndexAt(view.top - margin) - 1);
            last = Math.Min(count - 1, IndexAt(view.bottom + margin) + 1);
        }
        int kept = KeptIndex();

        leaving.Clear();
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var e = shown[i];
            if ((e.index >= first && e.index <= last) || (kept >= 0 && Math.Abs(e.index - kept) <= 1)) continue;
            leaving.Add(e);
            shown.RemoveAt(i);
        }
        for (int index = first; index <= last; index++)
            if (ShownAt(index) < 0) Make(index);
        if (kept >= 0)
            for (int index = Math.Max(0, kept - 1); index <= Math.Min(count - 1, kept + 1); index++)
                if (ShownAt(index) < 0) Make(index);
        // Entries nothing took go to sleep, kept for the next time the span grows.
        foreach (var e in leaving)
        {
            unbind?.Invoke(e.index, e.item);
            e.item.SetActive(false);
            Spares(e.template).Push(e.item);
        }
        leaving.Clear();
        if (topsStale) UpdateTops();
    }

    void Make(int index)
    {
        var template = templateOf!(index);
        var item = TakeLeaving(template) ?? TakeSpare(template) ??
                   (copyTemplate != null ? copyTemplate(template, transform) : Instantiate(template, transform));
        var rt = (RectTransform)item.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(0, tops[index]);
        rt.sizeDelta = new Vector2(0, heights[index]);
        if (!item.activeSelf) item.SetActive(true);
        bind!(index, item);
        Measure(index, rt);
        shown.Insert(InsertAt(index), new Entry(index, item, template));
        mostShown = Math.Max(mostShown, shown.Count);
    }

    /// <summary>Takes the entry's own height once laid out; an entry above the view keeps the view still as it changes.</summary>
    void Measure(int index, RectTransform rt)
    {
        if (measured[index]) return;
        measured[index] = true;
        LayoutPass.Rebuild(rt);
        float height = rt.layoutPreferred.Y;
        if (height <= 0 || height == heights[index]) return;
        float change = height - heights[index];
        heights[index] = height;
        rt.sizeDelta = new Vector2(0, height);
        topsStale = true;
        if (scrollRect?.content != null && tops[index] < ViewSpan().top)
        {
            var content = scrollRect.content;
            var position = content.anchoredPosition;
            position.Y -= change * rectTransform.frame.scale.Y / content.parentFrame.scale.Y;
            content.anchoredPosition = position;
        }
    }

    GameObject? TakeLeaving(GameObject template)
    {
        for (int i = leaving.Count - 1; i >= 0; i--)
        {
            if (leaving[i].template != template) continue;
            var e = leaving[i];
            leaving.RemoveAt(i);
            unbind?.Invoke(e.index, e.item);
            return e.item;
        }
        return null;
    }

    GameObject? TakeSpare(GameObject template) =>
        spares.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    Stack<GameObject> Spares(GameObject template)
    {
        if (!spares.TryGetValue(template, out var stack)) spares[template] = stack = new Stack<GameObject>();
        return stack;
    }

    /// <summary>The index whose entry holds the keyboard focus, or −1.</summary>
    int KeptIndex()
    {
        var focus = EventSystem.current?.keyboardFocus;
        if (focus == null || focus.destroyed) return -1;
        foreach (var e in shown)
            if (focus.transform.IsWithin(e.item.transform)) return e.index;
        return -1;
    }

    /// <summary>The visible area of the scroll view, top and bottom, in this rectangle's units from its top.</summary>
    (float top, float bottom) ViewSpan()
    {
        var list = scrollRect!;
        var view = (list.viewport ?? list.rectTransform).screenRect;
        var own = rectTransform.frame;
        float scale = own.scale.Y;
        return ((view.y - own.origin.Y) / scale, (view.yMax - own.origin.Y) / scale);
    }

    /// <summary>The index of the entry at a distance from the top (the gap after an entry counts as its own).</summary>
    int IndexAt(float y)
    {
        int low = 0, high = count - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (tops[mid] <= y) low = mid;
            else high = mid - 1;
        }
        return low;
    }

    int ShownAt(int index)
    {
        int low = 0, high = shown.Count - 1;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            int at = shown[mid].index;
            if (at == index) return mid;
            if (at < index) low = mid + 1;
            else high = mid - 1;
        }
        return -1;
    }

    int InsertAt(int index)
    {
        int at = shown.Count;
        while (at > 0 && shown[at - 1].index > index) at--;
        return at;
    }

    void UpdateTops()
    {
        if (!topsStale) return;
        topsStale = false;
        float y = 0;
        for (int i = 0; i < count; i++)
        {
            tops[i] = y;
            y += heights[i] + spacing;
        }
        float total = count > 0 ? y - spacing : 0;
        tops[count] = total;
        SetOwnHeight(total);
        foreach (var e in shown)
        {
            var rt = (RectTransform)e.item.transform;
            rt.anchoredPosition = new Vector2(0, tops[e.index]);
        }
    }

    void SetOwnHeight(float height)
    {
        var element = gameObject.GetComponent<LayoutElement>() ?? gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
    }

    float TemplateHeight(GameObject template)
    {
        if (templateHeights.TryGetValue(template, out float known)) return known;
        var element = template.GetComponent<LayoutElement>();
        var rt = (RectTransform)template.transform;
        float height = element != null && element.preferredHeight >= 0 ? element.preferredHeight : rt.sizeDelta.Y;
        templateHeights[template] = height;
        return height;
    }
}
