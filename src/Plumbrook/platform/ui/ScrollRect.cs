/*
 * Moves a content rectangle by writing its anchoredPosition, from drags, wheel steps, scrollbar
 * listeners and code. Bounds are compared in screen pixels and the result is divided by a scale,
 * since anchoredPosition is in the parent's units. LateUpdate does the work over time: it springs
 * or coasts when no drag is on, measures speed during one, and reports a changed position. Awake
 * has to create the bar listeners before OnEnable attaches them, and OnDrag does nothing until
 * OnBeginDrag has recorded its starting points.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (which clips it, with a
/// <see cref="RectMask2D"/>) by dragging, the mouse wheel or its scrollbars. Normalised positions run from 0 to 1:
/// horizontally 0 is the left end, vertically 1 is the top. Content smaller than the viewport rests at its
/// top-left. Elastic movement lets a drag overshoot and springs back; clamped movement never leaves the bounds.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the spring takes to pull overshooting content back.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Hide the vertical scrollbar while the content fits, as there is nothing to scroll.</summary>
    public bool autoHideVerticalScrollbar;

    /// <summary>The share of speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per step of the mouse wheel.</summary>
    public float scrollSensitivity = 80;

    /// <summary>
    /// Assigned through SwapBar, so that the listener follows the bar.
    /// </summary>
    Scrollbar? horizontalBar, verticalBar;

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => SwapBar(ref horizontalBar, value, onHorizontalBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => SwapBar(ref verticalBar, value, onVerticalBar);
    }

    public UIEvent<Vector2> onValueChanged = new();

    /// <summary>Speed of the content in its parent's units per second.</summary>
    public Vector2 velocity;

    bool dragging;
    /// <summary>
    /// pointerStart is in screen pixels, the other two in the units of the content's parent.
    /// previousPosition is where the last LateUpdate left the content.
    /// </summary>
    Vector2 pointerStart, contentStart, previousPosition;
    /// <summary>
    /// NaN differs from every value, so the first LateUpdate always records a position, and it
    /// marks that one as not to be announced.
    /// </summary>
    Vector2 lastReported = new(float.NaN, float.NaN);
    /// <summary>
    /// Kept in fields because removing a listener takes the same delegate that was added.
    /// </summary>
    Action<float>? onHorizontalBar, onVerticalBar;

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    RectTransform view => viewport != null ? viewport : rectTransform;

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Scrolls the least that shows the whole of <paramref name="target"/> (a part of the content) in the view.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content == null) return;
        var shown = view.screenRect;
        var wanted = target.screenRect;
        // Worked in pixels. With a view from 100 to 300, a target from 280 to 340 gives -40. One
        // from 150 to 400 is too long to fit, so it gives -50, which puts its start at 100, rather
        // than -100.
        var shift = new Vector2(horizontal ? Into(wanted.x, wanted.xMax, shown.x, shown.xMax) : 0,
            vertical ? Into(wanted.y, wanted.yMax, shown.y, shown.yMax) : 0);
        if (shift == Vector2.Zero) return;
        var scale = content.frame.scale;
        var position = content.anchoredPosition + new Vector2(shift.X / scale.X, shift.Y / scale.Y);
        // Showing the target may pull the content past its own edge; this takes back that excess,
        // except in unrestricted movement.
        position += OffsetToBounds(position - content.anchoredPosition);
        content.anchoredPosition = position;
        velocity = Vector2.Zero;
        UpdateScrollbars();
    }

    /// <summary>How far to move a span so it lies within the view's span, its start first when it is longer.</summary>
    static float Into(float start, float end, float viewStart, float viewEnd) =>
        start < viewStart ? viewStart - start : end > viewEnd ? MathF.Max(viewEnd - end, viewStart - start) : 0;

    protected internal override void Awake()
    {
        UiObjects.EnsureRectTransform(this);
        onHorizontalBar = v => SetNormalizedPosition(v, 0);
        onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>Moves the listener from the old bar to the new one while enabled.</summary>
    void SwapBar(ref Scrollbar? field, Scrollbar? value, Action<float>? listener)
    {
        if (field == value) return;
        // While disabled, or before Awake has made the listener, only the field changes; OnEnable
        // attaches the listener later.
        if (isActiveAndEnabled && listener != null) field?.onValueChanged.RemoveListener(listener);
        field = value;
        if (isActiveAndEnabled && listener != null) field?.onValueChanged.AddListener(listener);
    }

    protected internal override void OnEnable()
    {
        // A copied bar already carries the copy's listener; take it off first so it is there once.
        horizontalBar?.onValueChanged.RemoveListener(onHorizontalBar!);
        horizontalBar?.onValueChanged.AddListener(onHorizontalBar!);
        verticalBar?.onValueChanged.RemoveListener(onVerticalBar!);
        verticalBar?.onValueChanged.AddListener(onVerticalBar!);
    }

    protected internal override void OnDisable()
    {
        horizontalBar?.onValueChanged.RemoveListener(onHorizontalBar!);
        verticalBar?.onValueChanged.RemoveListener(onVerticalBar!);
        // Ends the drag here, so later OnDrag calls are ignored until a new drag begins.
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// The share of the scrollable range that lies before the view. With the view at x 100, 200
    /// wide, and the content at x 0, 600 wide, the range is 400 and the result 100 / 400 = 0.25.
    /// The vertical result is turned round, as y grows downwards but 1 means the top.
    /// </summary>
    float NormalizedPosition(int axis)
    {
        if (content == null) return axis == 0 ? 0 : 1;
        var v = view.screenRect;
        var c = content.screenRect;
        if (axis == 0)
        {
            float range = c.width - v.width;
            // Content that fits has no range to divide by, so the answer is one end or the other:
            // 1 if it sits left of the view's edge, else 0.
            return range <= 0 ? (v.x > c.x ? 1 : 0) : (v.x - c.x) / range;
        }
        float rangeY = c.height - v.height;
        return rangeY <= 0 ? (v.y > c.y ? 0 : 1) : 1 - (v.y - c.y) / rangeY;
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        // Other movement types accept values outside 0 to 1; elastic content then springs back in
        // LateUpdate.
        if (movementType == MovementType.Clamped) value = Math.Clamp(value, 0f, 1f);
        var v = view.screenRect;
        var c = content.screenRect;
        float deltaPixels;
        if (axis == 0)
        {
            float range = c.width - v.width;
            if (range <= 0) return;
            // Where the content should start, less where it starts now. With the view at 100, a
            // range of 400 and a value of 0.25, it should start at 100 - 100 = 0.
            deltaPixels = v.x - value * range - c.x;
        }
        else
        {
            float range = c.height - v.height;
            if (range <= 0) return;
            deltaPixels = v.y - (1 - value) * range - c.y;
        }
        var position = content.anchoredPosition;
        position[axis] += deltaPixels / ParentScale()[axis];
        content.anchoredPosition = position;
        // Stops this axis only; the other may go on coasting.
        velocity[axis] = 0;
        UpdateScrollbars();
    }

    /// <summary>
    /// Pixels per unit of the content's anchoredPosition. Callers check that content is set.
    /// </summary>
    Vector2 ParentScale() => content!.parentFrame.scale;

    /// <summary>How far the content, moved by <paramref name="delta"/> (parent units), must move back into bounds.</summary>
    Vector2 OffsetToBounds(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var scale = ParentScale();
        var v = view.screenRect;
        var c = content!.screenRect;
        // Shifts the measured rectangle to where the content would be, so a position can be tested
        // before it is applied. That is why callers pass the difference from the current
        // anchoredPosition.
        c.x += delta.X * scale.X;
        c.y += delta.Y * scale.Y;
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(c.x, c.width, v.x, v.width) / scale.X;
        if (vertical) offset.Y = AxisOffset(c.y, c.height, v.y, v.height) / scale.Y;
        return offset;
    }

    /// <summary>
    /// Content that fits, or starts after the view does, is aligned to the view's start; otherwise
    /// a gap at the end is closed. For a view from 0 to 300 and content 500 long, a start of 20
    /// gives -20, a start of -250 ends at 250 and gives 50, and a start of -100 gives 0.
    /// </summary>
    static float AxisOffset(float contentStart, float contentSize, float viewStart, float viewSize)
    {
        if (contentSize <= viewSize || contentStart > viewStart) return viewStart - contentStart;
        float contentEnd = contentStart + contentSize, viewEnd = viewStart + viewSize;
        return contentEnd < viewEnd ? viewEnd - contentEnd : 0;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        pointerStart = eventData.position;
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        // Measured from the start of the drag rather than the last event, so limits applied on the
        // way don't build up an error between pointer and content.
        var delta = (eventData.position - pointerStart) / ParentScale();
        var position = contentStart;
        if (horizontal) position.X += delta.X;
        if (vertical) position.Y += delta.Y;
        var offset = OffsetToBounds(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = view.rect.size;
            // The position is now at the edge, and offset points back inside, so subtracting lets
            // the content out again by a damped part. Pulling 100 too far in a view of 300 shows
            // about 46.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        content.anchoredPosition = position;
        UpdateScrollbars();
    }

    /// <summary>
    /// The velocity stays as it is, for LateUpdate to coast on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var wheel = eventData.scrollDelta;
        // A view that scrolls only sideways also follows an ordinary vertical wheel.
        if (!vertical && horizontal && wheel.X == 0) wheel = new Vector2(wheel.Y, 0);
        var position = content.anchoredPosition;
        if (horizontal) position.X += wheel.X * scrollSensitivity;
        if (vertical) position.Y += wheel.Y * scrollSensitivity;
        // Holds elastic content within bounds too: only a drag may overshoot, not the wheel.
        position += OffsetToBounds(position - content.anchoredPosition);
        content.anchoredPosition = position;
        velocity = Vector2.Zero;
        UpdateScrollbars();
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the view's size, keeping the sign
    /// of the pull.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.deltaTime;
        var position = content.anchoredPosition;
        if (!dragging)
        {
            var offset = OffsetToBounds(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++) Coast(ref position, offset, axis, dt);
                // Coasting knows no bounds, so clamped content is put back before the position is
                // applied.
                if (movementType == MovementType.Clamped) position += OffsetToBounds(position - content.anchoredPosition);
                content.anchoredPosition = position;
            }
        }
        else if (inertia && dt > 0)
        {
            // Blends in the newest speed by dt * 10, so one uneven frame doesn't decide the throw:
            // a frame of 0.02 s counts for 20%, one of 0.1 s or more replaces the old speed.
            velocity = Vector2.Lerp(velocity, (position - previousPosition) / dt, Math.Clamp(dt * 10, 0f, 1f));
        }
        previousPosition = content.anchoredPosition;
        UpdateScrollbars();
        // Comparing the resulting position once a frame catches a move from any cause, including a
        // resize, and raises at most one event here for several moves.
        var now = normalizedPosition;
        if (now != lastReported)
        {
            bool first = float.IsNaN(lastReported.X);
            lastReported = now;
            if (!first) onValueChanged.Invoke(now);
        }
    }

    /// <summary>
    /// Elastic content out of bounds springs back even with inertia off. Otherwise inertia carries
    /// it on, and without inertia the speed is dropped.
    /// </summary>
    void Coast(ref Vector2 position, Vector2 offset, int axis, float dt)
    {
        if (movementType == MovementType.Elastic && offset[axis] != 0)
        {
            float speed = velocity[axis], target = position[axis] + offset[axis];
            position[axis] = SmoothDamp(position[axis], target, ref speed, elasticity, dt);
            // The spring only creeps closer to its target, so the last 0.05 units are jumped to
            // bring it to rest.
            if (MathF.Abs(target - position[axis]) < 0.05f)
            {
                position[axis] = target;
                speed = 0;
            }
            velocity[axis] = speed;
        }
        else if (inertia)
        {
            // Raising the rate to dt makes the slowdown independent of frame rate: 1000 units per
            // second become 135 after one second at the default rate. Below 1 it stops.
            float v = velocity[axis] * MathF.Pow(decelerationRate, dt);
            velocity[axis] = MathF.Abs(v) < 1 ? 0 : v;
            position[axis] += velocity[axis] * dt;
        }
        else velocity[axis] = 0;
    }

    /// <summary>A critically damped spring towards the target.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps an elasticity of 0 from dividing by zero; the content then returns almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    void UpdateScrollbars()
    {
        if (content == null || (horizontalBar == null && verticalBar == null)) return;
        var v = view.screenRect;
        var c = content.screenRect;
        if (horizontalBar != null)
        {
            // The handle's size is the visible share of the content: a view of 300 over 600 gives
            // 0.5. Empty content gives a full bar and avoids dividing by zero.
            horizontalBar.size = c.width > 0 ? Math.Clamp(v.width / c.width, 0f, 1f) : 1;
            // Set without notifying, since the bar's listener calls SetNormalizedPosition, which
            // calls this method again.
            horizontalBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalBar != null)
        {
            verticalBar.size = c.height > 0 ? Math.Clamp(v.height / c.height, 0f, 1f) : 1;
            verticalBar.SetValueWithoutNotify(verticalNormalizedPosition);
            // The half pixel of slack keeps rounding from showing a bar for content that fits.
            if (autoHideVerticalScrollbar) verticalBar.gameObject.SetActive(c.height > v.height + 0.5f);
        }
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // These delegates call the object whose Awake made them, so a copy that kept them would
        // scroll its source.
        onHorizontalBar = onVerticalBar = null;
        lastReported = new Vector2(float.NaN, float.NaN);
    }
}
