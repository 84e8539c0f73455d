namespace Plumbrook.Platform;

/// <summary>
/// Arranges the active children of its rectangle. The layout pass asks it for its sizes (from its children's)
/// axis by axis, then lets it place the children; see <see cref="LayoutPass"/>.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    RectOffset paddingValue = new();
    TextAnchor childAlignmentValue = TextAnchor.UpperLeft;

    /// <summary>This group's own sizes from its children, as last calculated (before any layout element's say).</summary>
    internal System.Numerics.Vector2 totalMinSize, totalPreferredSize, totalFlexibleSize;

    /// <summary>The children being laid out this pass; refilled each pass.</summary>
    internal List<RectTransform> rectChildren = new();

    public RectOffset padding
    {
        get => paddingValue;
        set { paddingValue = value ?? new RectOffset(); RectTransform.NoteLayoutChanged(this); }
    }

    public TextAnchor childAlignment
    {
        get => childAlignmentValue;
        set => Set(ref childAlignmentValue, value);
    }

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    protected void Set<T>(ref T field, T value) => RectTransform.SetLayoutValue(ref field, value, this);

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable() => RectTransform.NoteLayoutChanged(this);

    protected internal override void OnDisable() => RectTransform.NoteLayoutChanged(this);

    internal void CollectChildren()
    {
        rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.takesPartInLayout) continue;
            var element = child.gameObject.GetComponent<LayoutElement>();
            if (element != null && element.enabled && element.ignoreLayout) continue;
            rectChildren.Add(child);
        }
    }

    /// <summary>This group's own minimum, preferred and flexible size along an axis.</summary>
    internal abstract void CalculateLayoutInput(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places and sizes the children along an axis.</summary>
    internal abstract void SetLayout(int axis);

    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignmentValue % 3 * 0.5f : (int)childAlignmentValue / 3 * 0.5f;

    protected float PaddingOnAxis(int axis) => axis == 0 ? paddingValue.horizontal : paddingValue.vertical;

    /// <summary>
    /// Where content of the given size starts along an axis in <paramref name="available"/> room, by the padding
    /// and child alignment. The caller passes its own size, read once: reading it walks up to the canvas.
    /// </summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding, float available)
    {
        float required = requiredSpaceWithoutPadding + PaddingOnAxis(axis);
        float surplus = available - required;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Anchors the child to the top-left and puts it at <paramref name="pos"/> with a size along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        SetAnchorsTopLeft(child, axis);
        var sizeDelta = child.sizeDelta;
        sizeDelta[axis] = size;
        child.sizeDelta = sizeDelta;
        var anchored = child.anchoredPosition;
        anchored[axis] = pos + size * child.pivot[axis];
        child.anchoredPosition = anchored;
    }

    /// <summary>As above, keeping the child's own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        SetAnchorsTopLeft(child, axis);
        var anchored = child.anchoredPosition;
        anchored[axis] = pos + child.sizeDelta[axis] * child.pivot[axis];
        child.anchoredPosition = anchored;
    }

    static void SetAnchorsTopLeft(RectTransform child, int axis)
    {
        var min = child.anchorMin;
        var max = child.anchorMax;
        min[axis] = 0;
        max[axis] = 0;
        child.anchorMin = min;
        child.anchorMax = max;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        rectChildren = new List<RectTransform>();
        paddingValue = paddingValue.Copy();
    }
}
