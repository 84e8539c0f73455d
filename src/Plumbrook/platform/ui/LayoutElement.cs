namespace Plumbrook.Platform;

/// <summary>Overrides the sizes a layout group sees for this object; −1 leaves a value to the object's content.</summary>
public sealed class LayoutElement : Behaviour
{
    float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    bool ignore;

    /// <summary>Leaves the object out of its parent's layout entirely.</summary>
    public bool ignoreLayout { get => ignore; set => RectTransform.SetLayoutValue(ref ignore, value, this); }
    public float minWidth { get => minW; set => RectTransform.SetLayoutValue(ref minW, value, this); }
    public float minHeight { get => minH; set => RectTransform.SetLayoutValue(ref minH, value, this); }
    public float preferredWidth { get => prefW; set => RectTransform.SetLayoutValue(ref prefW, value, this); }
    public float preferredHeight { get => prefH; set => RectTransform.SetLayoutValue(ref prefH, value, this); }
    public float flexibleWidth { get => flexW; set => RectTransform.SetLayoutValue(ref flexW, value, this); }
    public float flexibleHeight { get => flexH; set => RectTransform.SetLayoutValue(ref flexH, value, this); }

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable() => RectTransform.NoteLayoutChanged(this);

    protected internal override void OnDisable() => RectTransform.NoteLayoutChanged(this);
}
