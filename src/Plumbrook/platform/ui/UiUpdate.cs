namespace Plumbrook.Platform;

/// <summary>
/// Lays out what changed since the last pass. A change marks its rectangle; the pass starts from the highest
/// rectangle whose layout depends on it (up through parents whose layout group reads their children's sizes) and
/// lays out only that part of the tree. A change of the screen size, of a canvas or of something that belongs to
/// no one rectangle lays out every canvas whole. Nothing happens in a frame without a change.
/// </summary>
internal static class UiUpdate
{
    static int seenWidth = -1, seenHeight = -1, pass;
    static readonly List<RectTransform> roots = new();
    static readonly Comparison<RectTransform> outermostFirst = (a, b) => a.layoutDepth.CompareTo(b.layoutDepth);

    public static void Run()
    {
        if (RectTransform.wholeLayoutDirty || Screen.width != seenWidth || Screen.height != seenHeight) RunWhole();
        else if (RectTransform.dirtyLayout.Count > 0) RunChanged();
    }

    static void RunWhole()
    {
        ClearMarks();
        RectTransform.wholeLayoutDirty = false;
        seenWidth = Screen.width;
        seenHeight = Screen.height;
        var canvases = Canvas.enabledCanvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isRootCanvas) LayoutPass.Rebuild(canvases[i].rectTransform);
    }

    static void RunChanged()
    {
        var dirty = RectTransform.dirtyLayout;
        roots.Clear();
        for (int i = 0; i < dirty.Count; i++)
        {
            dirty[i].layoutDirty = false;
            var root = LayoutRootOf(dirty[i]);
            if (root != null) roots.Add(root);
        }
        dirty.Clear();
        roots.Sort(outermostFirst);
        pass++;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (InsideLaidOut(root)) continue;
            LayoutPass.Rebuild(root);
            root.layoutPassStamp = pass;
        }
        roots.Clear();
    }

    /// <summary>
    /// The rectangle to lay out for a change at <paramref name="changed"/>: it, or the highest ancestor reached
    /// through parents that arrange their children; null when that part is not on a live root canvas (a tree that
    /// wakes later is marked then).
    /// </summary>
    static RectTransform? LayoutRootOf(RectTransform changed)
    {
        var root = changed;
        while (root.parent is RectTransform parent && Arranges(parent)) root = parent;
        int depth = 0;
        for (Transform? t = root; t != null; t = t.parent, depth++)
        {
            if (!t.gameObject.activeSelf || t.gameObject.destroying || t.destroyed) return null;
            if (t is RectTransform rt && IsRootCanvas(rt))
            {
                root.layoutDepth = depth;
                return root;
            }
        }
        return null;
    }

    static bool Arranges(RectTransform rt)
    {
        var components = rt.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { enabled: true }) return true;
        return false;
    }

    static bool IsRootCanvas(RectTransform rt)
    {
        var canvas = rt.gameObject.GetComponent<Canvas>();
        return canvas != null && canvas.isActiveAndEnabled && canvas.isRootCanvas;
    }

    static bool InsideLaidOut(RectTransform root)
    {
        for (var t = root.parent; t != null; t = t.parent)
            if (t is RectTransform rt && rt.layoutPassStamp == pass) return true;
        return false;
    }

    static void ClearMarks()
    {
        var dirty = RectTransform.dirtyLayout;
        for (int i = 0; i < dirty.Count; i++) dirty[i].layoutDirty = false;
        dirty.Clear();
    }

    internal static void Reset()
    {
        seenWidth = seenHeight = -1;
        ClearMarks();
        RectTransform.wholeLayoutDirty = true;
    }
}
