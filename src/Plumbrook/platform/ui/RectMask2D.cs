namespace Plumbrook.Platform;

/// <summary>Clips its children to its rectangle, in drawing and in pointer hits (a scroll view's viewport).</summary>
public sealed class RectMask2D : Behaviour
{
    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);
}
