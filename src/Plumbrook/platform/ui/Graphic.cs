using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>Something a canvas draws in its rectangle, with a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    Color colorValue = Color.white;

    /// <summary>Whether the pointer hits this graphic (and so its object and the handlers above it).</summary>
    public bool raycastTarget = true;

    /// <summary>A control's tint (pressed, not interactable), multiplied into the colour when drawn.</summary>
    internal Color tint = Color.white;

    public virtual Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    /// <summary>The colour drawn: the graphic's own times the control's tint.</summary>
    internal Color drawColor => colorValue * tint;

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable() => RectTransform.NoteLayoutChanged(this);

    protected internal override void OnDisable() => RectTransform.NoteLayoutChanged(this);

    internal abstract void Paint(IUiPainter painter, in UIFrame frame, Rect clip);

    internal virtual bool Raycast(Vector2 screenPoint, in UIFrame frame) => frame.screenRect.Contains(screenPoint);

    /// <summary>The graphic's own wish for a size along an axis, for layout; false when it has none.</summary>
    internal virtual bool TryGetLayoutSize(int axis, out float min, out float preferred)
    {
        min = preferred = 0;
        return false;
    }
}
