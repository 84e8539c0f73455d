using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A transform for a rectangle on a canvas. Coordinates follow the screen: the origin is the top left and y
/// grows downwards, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right corner.
/// The rectangle's size is the parent's size times (anchorMax − anchorMin) plus <see cref="sizeDelta"/>; its
/// pivot sits at the anchors' reference point plus <see cref="anchoredPosition"/>. <c>localScale</c> scales the
/// rectangle and its children around the pivot; rotation is not applied to rectangles.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue, sizeDeltaValue = new(100, 100);

    /// <summary>Counts changes that can move or resize laid-out content.</summary>
    internal static int layoutVersion { get; private set; }

    /// <summary>Rectangles whose layout inputs changed since the last pass; see <see cref="UiUpdate"/>.</summary>
    internal static readonly List<RectTransform> dirtyLayout = new();

    /// <summary>A change with no one rectangle to blame (a canvas, a padding object): everything is laid out again.</summary>
    internal static bool wholeLayoutDirty { get; set; } = true;

    // The pass itself sizes and places rectangles; that is its result, not a new change.
    internal static bool layingOut;

    internal bool layoutDirty;

    // Which pass last laid this rectangle out as the top of a partial pass, and how deep it sits.
    internal int layoutPassStamp, layoutDepth;

    internal static void NoteLayoutChanged()
    {
        if (layingOut) return;
        layoutVersion++;
        wholeLayoutDirty = true;
    }

    /// <summary>A layout input of the component's rectangle changed; without a rectangle, everything is laid out.</summary>
    internal static void NoteLayoutChanged(Component owner)
    {
        if (owner.gameObject?.transform is RectTransform rt) rt.MarkLayoutDirty();
        else NoteLayoutChanged();
    }

    /// <summary>This rectangle's size inputs, children or active state changed: the next pass lays it out.</summary>
    internal void MarkLayoutDirty()
    {
        if (layingOut) return;
        layoutVersion++;
        if (layoutDirty) return;
        layoutDirty = true;
        dirtyLayout.Add(this);
    }

    // Layout inputs of this rectangle per axis (0 = width, 1 = height), filled by the layout pass.
    internal Vector2 layoutMin, layoutPreferred, layoutFlexible;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => SetLayoutValue(ref anchorMinValue, value, this);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => SetLayoutValue(ref anchorMaxValue, value, this);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => SetLayoutValue(ref pivotValue, value, this);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => SetLayoutValue(ref sizeDeltaValue, value, this);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (y down).</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => anchoredPositionValue = value;
    }

    /// <summary>Sets a value layout depends on; only a real change asks for a layout pass (of everything).</summary>
    internal static void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        NoteLayoutChanged();
    }

    /// <summary>Sets a value of the owner's layout; only a real change asks for a pass, of the owner's part of the tree.</summary>
    internal static void SetLayoutValue<T>(ref T field, T value, Component owner)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        NoteLayoutChanged(owner);
    }

    /// <summary>Anchors, pivot, position and size in one go: a rectangle that fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in its own units, relative to the pivot (so x and y are ≤ 0).</summary>
    public Rect rect
    {
        get
        {
            var size = frame.size;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The four corners on the screen in pixels: bottom-left, top-left, top-right, bottom-right
    /// (with y down, "bottom" is the larger y).
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = frame.screenRect;
        corners[0] = new Vector3(r.xMin, r.yMax, 0);
        corners[1] = new Vector3(r.xMin, r.yMin, 0);
        corners[2] = new Vector3(r.xMax, r.yMin, 0);
        corners[3] = new Vector3(r.xMax, r.yMax, 0);
    }

    /// <summary>The rectangle on the screen, in pixels.</summary>
    public Rect screenRect => frame.screenRect;

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point) => frame.screenRect.Contains(point);

    /// <summary>A screen point in this rectangle's units, relative to its pivot (like <see cref="rect"/>).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var f = frame;
        return f.ToLocal(screenPoint) - pivotValue * f.size;
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) keeping the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = parentFrame.size;
        var delta = sizeDeltaValue;
        if (axis == 0) delta.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else delta.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = delta;
    }

    /// <summary>Where this rectangle lies on the screen now; walks up to the canvas.</summary>
    internal UIFrame frame
    {
        get
        {
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.isActiveAndEnabled && canvas.isRootCanvas) return canvas.rootFrame;
            return ChildFrame(parentFrame);
        }
    }

    internal UIFrame parentFrame => parent is RectTransform p ? p.frame : ScreenFrame();

    internal static UIFrame ScreenFrame() =>
        new(Vector2.Zero, new Vector2(Screen.width, Screen.height), Vector2.One);

    /// <summary>This rectangle placed inside its parent's frame.</summary>
    internal UIFrame ChildFrame(in UIFrame parentFrame)
    {
        var p = parentFrame.size;
        var size = p * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        var anchorPoint = p * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        var pivotOnScreen = parentFrame.origin + (anchorPoint + anchoredPositionValue) * parentFrame.scale;
        var scale = parentFrame.scale * new Vector2(localScale.X, localScale.Y);
        return new UIFrame(pivotOnScreen - pivotValue * size * scale, size, scale);
    }

    /// <summary>
    /// Active and not on its way out: an object destroyed this frame is gone before anything is drawn, so the
    /// rectangles laid out now leave no room for it.
    /// </summary>
    internal bool takesPartInLayout => gameObject.activeSelf && !gameObject.destroying;

    protected override void OnHierarchyChanged() => MarkLayoutDirty();

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        layoutDirty = false;
        layoutPassStamp = 0;
    }

    protected override void OnLeavingParent()
    {
        if (parent is RectTransform old) old.MarkLayoutDirty();
    }
}
