/*
 * Resizes the object's own rectangle one axis at a time, from the minimum or preferred size that
 * the rectangle already holds. SetLayout measures nothing itself, so those sizes must be up to
 * date before it is called.
 */
namespace Plumbrook.Platform;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size (a list's content, a label).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode horizontal, vertical;

    public FitMode horizontalFit
    {
        get => horizontal;
        set => RectTransform.SetLayoutValue(ref horizontal, value, this);
    }

    public FitMode verticalFit
    {
        get => vertical;
        set => RectTransform.SetLayoutValue(ref vertical, value, this);
    }

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable() => RectTransform.NoteLayoutChanged(this);

    protected internal override void OnDisable() => RectTransform.NoteLayoutChanged(this);

    internal void SetLayout(int axis)
    {
        var mode = axis == 0 ? horizontal : vertical;
        // An unconstrained axis returns before any write, so it keeps its current size; axis 0
        // reads the horizontal mode, any other the vertical.
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)transform;
        rt.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? rt.layoutMin[axis] : rt.layoutPreferred[axis]);
    }
}
