/// <summary>Where a rectangle sits in its parent: its anchors, pivot, position and size, as a value to keep and apply.</summary>
public readonly record struct RectPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition,
    Vector2 sizeDelta)
{
    public static RectPlacement Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);

    /// <summary>A rectangle of a fixed size pinned to a point of its parent, as <see cref="UiBuild.Pinned"/> makes.</summary>
    public static RectPlacement Pinned(Vector2 anchor, Vector2 size, Vector2 offset = default) => new(anchor, anchor, anchor, offset, size);

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
    }
}
