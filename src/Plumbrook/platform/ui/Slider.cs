using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 by default), shown by a fill
/// growing from the left and a handle; pressing or dragging on it sets the value while interactable.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float valueField;

    /// <summary>Stretched from the left edge of its parent to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? handleRect;

    public float minValue, maxValue = 1;
    public bool wholeNumbers;

    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (valueField - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        float v = Math.Clamp(input, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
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
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(n, 1);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, 0);
            handleRect.anchorMax = new Vector2(n, 1);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    void SetFromPointer(Vector2 screenPoint)
    {
        var track = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? rectTransform;
        var r = track.screenRect;
        if (r.width <= 0) return;
        normalizedValue = Math.Clamp((screenPoint.X - r.x) / r.width, 0f, 1f);
    }
}
