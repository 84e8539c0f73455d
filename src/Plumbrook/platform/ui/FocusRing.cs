/*
 * Builds a canvas of its own holding an invisible box with four thin images anchored to its sides.
 * Show moves and resizes only the box, and the edges follow through their anchors. Create must
 * make the ring, since nothing else fills in the box and edges.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>The outline around the control the keyboard has focused, drawn over everything, in pixels.</summary>
public sealed class FocusRing : Behaviour
{
    /// <summary>The ring's colour; the app sets its own.</summary>
    public static Color color = new(0.894f, 0.341f, 0.180f, 1f);

    RectTransform? box;
    /// <summary>
    /// Last rectangle applied; its zero default matches the empty box that Create places at the
    /// origin.
    /// </summary>
    Rect shown;
    Image[] edges = Array.Empty<Image>();

    internal static FocusRing Create(float width)
    {
        var go = new GameObject("Focus Ring", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Vector2.Zero; // one unit is one pixel
        canvas.sortingOrder = short.MaxValue;
        var ring = go.AddComponent<FocusRing>();
        ring.box = Place((RectTransform)go.transform, "Box", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The edges lie inside the box: with width 3 and a box 100 by 40, Bottom starts at 40 - 3
        // = 37 and Right at 100 - 3 = 97.
        ring.edges =
        [
            Edge(ring.box, "Top", Vector2.Zero, new Vector2(1, 0), new Vector2(0, width)),
            Edge(ring.box, "Bottom", new Vector2(0, 1), Vector2.One, new Vector2(0, width), new Vector2(0, -width)),
            Edge(ring.box, "Left", Vector2.Zero, new Vector2(0, 1), new Vector2(width, 0)),
            Edge(ring.box, "Right", new Vector2(1, 0), Vector2.One, new Vector2(width, 0), new Vector2(-width, 0)),
        ];
        return ring;
    }

    static RectTransform Place(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size,
        Vector2 position)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static Image Edge(RectTransform box, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default)
    {
        var edge = Place(box, name, anchorMin, anchorMax, size, position).gameObject.AddComponent<Image>();
        // The ring covers the focused control, so an edge that took hits would catch presses meant
        // for it.
        edge.raycastTarget = false;
        return edge;
    }

    internal void Show(Rect around)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        // The edges change colour together, so the first stands for all. This precedes the return
        // below so that a new colour reaches a ring that has not moved.
        if (edges.Length > 0 && edges[0].color != color)
            foreach (var edge in edges) edge.color = color;
        if (around == shown || box == null) return;
        shown = around;
        box.anchoredPosition = new Vector2(around.x, around.y);
        box.sizeDelta = new Vector2(around.width, around.height);
    }

    internal void Hide()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }
}
