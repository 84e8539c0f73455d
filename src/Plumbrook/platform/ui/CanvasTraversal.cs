/*
 * Keeps one cached list of root canvases in paint order and walks it forwards to draw and
 * backwards to hit-test. Both walks start from each canvas's root frame and recurse through active
 * RectTransform children, deriving each child's frame from its parent's, so painting and
 * hit-testing agree on where things are. The list is rebuilt when the hierarchy or canvas order
 * version differs from the one it was built for. Drawing also tracks the clip last sent to the
 * painter.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Walks the active canvases in drawing order: by sorting order, then hierarchy order; within a canvas an
/// object before its children and children in sibling order. Hit-testing walks the same order backwards, so
/// what is drawn last is hit first.
/// </summary>
internal static class CanvasTraversal
{
    /// <summary>
    /// Refilled in place and handed out as the same instance, so a caller's reference changes at
    /// the next rebuild.
    /// </summary>
    static readonly List<Canvas> sorted = new();
    /// <summary>
    /// The versions the list was built for. Canvas.orderVersion counts up from 0, so -1 forces the
    /// first build.
    /// </summary>
    static int sortedHierarchy = -1, sortedOrder = -1;
    static int nextIndex;

    /// <summary>
    /// Meaningful only while clipSet is true.
    /// </summary>
    static Rect activeClip;
    static bool clipSet;

    /// <summary>The root canvases, sorted for drawing; re-sorted only when the hierarchy or an order changed.</summary>
    public static List<Canvas> SortedRootCanvases()
    {
        if (sortedHierarchy == Transform.hierarchyVersion && sortedOrder == Canvas.orderVersion) return sorted;
        sorted.Clear();
        nextIndex = 0;
        var scenes = SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].rootObjects;
            for (int r = 0; r < roots.Count; r++) Number(roots[r].transform);
        }
        // The enabled list also holds nested canvases. They are left out here because DrawNode
        // reaches them through their root; adding them would paint them twice.
        var enabled = Canvas.enabledCanvases;
        for (int i = 0; i < enabled.Count; i++)
            if (enabled[i].isRootCanvas) sorted.Add(enabled[i]);
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < sorted.Count; i++)
        {
            // With orders 0, 5, 3, taking out 3 shifts 5 right, stops at 0 and gives 0, 3, 5.
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j]))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
        sortedHierarchy = Transform.hierarchyVersion;
        sortedOrder = Canvas.orderVersion;
        return sorted;
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.hierarchyIndex < b.hierarchyIndex;

    /// <summary>
    /// Numbers parents before children across all scenes, counting disabled canvases too; gaps do
    /// no harm because only the relative order is compared.
    /// </summary>
    static void Number(Transform t)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas != null) canvas.hierarchyIndex = nextIndex++;
        for (int i = 0; i < t.childCount; i++) Number(t.GetChild(i));
    }

    public static void Draw(IUiPainter painter)
    {
        var canvases = SortedRootCanvases();
        clipSet = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var screen = new Rect(0, 0, Screen.width, Screen.height);
            DrawNode(painter, canvas.rectTransform, canvas.rootFrame, screen, screen);
        }
        if (clipSet) painter.SetClip(default, false);
        clipSet = false;
    }

    /// <summary>
    /// Paints the object's own graphics before applying its mask, so a mask narrows the clip for
    /// its descendants but not for itself. An empty clip ends the branch early.
    /// </summary>
    static void DrawNode(IUiPainter painter, RectTransform rt, in UIFrame frame, Rect clip, Rect screen)
    {
        var components = rt.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            UseClip(painter, clip, screen);
            g.Paint(painter, frame, clip);
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask2D mask && mask.isActiveAndEnabled) clip = Rect.Intersect(clip, frame.screenRect);
        if (clip.width <= 0 || clip.height <= 0) return;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            DrawNode(painter, child, child.ChildFrame(frame), clip, screen);
        }
    }

    /// <summary>
    /// Called just before a graphic paints, so the painter hears of a clip only when it differs
    /// from the current one. A clip equal to the whole screen counts as no clip.
    /// </summary>
    static void UseClip(IUiPainter painter, Rect clip, Rect screen)
    {
        bool wanted = clip != screen;
        if (wanted == clipSet && (!wanted || clip == activeClip)) return;
        painter.SetClip(clip, wanted);
        clipSet = wanted;
        activeClip = clip;
    }

    /// <summary>The topmost graphic that takes hits at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 point)
    {
        var canvases = SortedRootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(canvases[i].rectTransform, canvases[i].rootFrame, point);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? HitNode(RectTransform rt, in UIFrame frame, Vector2 point)
    {
        var components = rt.gameObject.components;
        // A point outside the mask rules out the whole branch. Ancestors' masks were already
        // tested on the way down, which matches the intersected clip used in drawing.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask2D mask && mask.isActiveAndEnabled && !frame.screenRect.Contains(point)) return null;
        // Children are painted over their parent and later siblings over earlier ones, so they are
        // tried first, last to first.
        for (int i = rt.childCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            var hit = HitNode(child, child.ChildFrame(frame), point);
            if (hit != null) return hit;
        }
        // A graphic that takes no hits is passed over, letting the point reach whatever lies
        // beneath.
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic g && g.isActiveAndEnabled && g.raycastTarget && g.Raycast(point, frame)) return g;
        return null;
    }

    internal static void Reset()
    {
        sorted.Clear();
        sortedHierarchy = sortedOrder = -1;
    }
}
