/*
 * Turns a value and a size into anchors for the handle, and a drag back into a value. Value and
 * size changes go through UpdateVisuals, which moves the handle within its parent, so the handle's
 * parent is the track for both directions of the mapping. OnBeginDrag must run before OnDrag,
 * because it records where the handle is held.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A bar whose handle shows a position (<see cref="value"/>, 0..1) and a visible fraction (<see cref="size"/>).
/// A vertical bar runs bottom to top, so value 1 is the top, as for a scroll view's vertical position.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, BottomToTop }

    float valueField, sizeField = 0.2f;
    Vector2 dragOffset;

    /// <summary>The handle, moved inside its parent (the sliding area).</summary>
    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float size
    {
        get => sizeField;
        set
        {
            sizeField = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        float v = Math.Clamp(input, 0f, 1f);
        // Compared after clamping, so setting 1.4 on a bar already at 1 raises no event.
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle travels over what its own size leaves free: value 0.5 and size 0.2 span 0.4
        // to 0.6, and value 1 ends exactly at 1.
        float start = valueField * (1 - sizeField);
        if (direction == Direction.LeftToRight)
        {
            handleRect.anchorMin = new Vector2(start, 0);
            handleRect.anchorMax = new Vector2(start + sizeField, 1);
        }
        else
        {
            // Anchors count from the top, so value 1 must give 0 here.
            float top = (1 - valueField) * (1 - sizeField);
            handleRect.anchorMin = new Vector2(0, top);
            handleRect.anchorMax = new Vector2(1, top + sizeField);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || handleRect == null) return;
        var handle = handleRect.screenRect;
        // Pressing on the handle keeps the grip point under the pointer; pressing beside it makes
        // the drag centre the handle on the pointer.
        dragOffset = handle.Contains(eventData.pressPosition) ? eventData.pressPosition - handle.center : Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || handleRect?.parent is not RectTransform area) return;
        var track = area.screenRect;
        var handle = handleRect.screenRect;
        var center = eventData.position - dragOffset;
        if (direction == Direction.LeftToRight)
        {
            float room = track.width - handle.width;
            // Inverts the placement above: on a track of 400 starting at 0, a handle of 80 centred
            // at 200 gives (200 - 40) / 320 = 0.5. A handle that fills the track has no room, and
            // the value stays.
            if (room > 0) value = (center.X - handle.width / 2 - track.x) / room;
        }
        else
        {
            float room = track.height - handle.height;
            if (room > 0) value = 1 - (center.Y - handle.height / 2 - track.y) / room;
        }
    }
}
