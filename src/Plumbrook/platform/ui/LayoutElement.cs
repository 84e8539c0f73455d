namespace Plumbrook.Platform;

/// <summary>Overrides the sizes a layout group sees for this object; −1 leaves a value to the object's content.</summary>
public sealed class LayoutElement : Behaviour
{
    float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    bool ignore;

    /// <summary>Leaves the object out of its parent's layout entirely.</summary>
    public bool ignoreLayout { get => ignore; set => RectTransform.SetLayoutValue(ref ignore, value); }
    public float minWidth { get => minW; set => RectTransform.SetLayoutValue(ref minW, value); }
    public float minHeight { get => minH; set => RectTransform.SetLayoutValue(ref minH, value); }
    public float preferredWidth { get => prefW; set => RectTransform.SetLayoutValue(ref prefW, value); }
    public float preferredHeight { get => prefH; set => RectTransform.SetLayoutValue(ref prefH, value); }
    public float flexibleWidth { get => flexW; set => RectTransform.SetLayoutValue(ref flexW, value); }
    public float flexibleHeight { get => flexH; set => RectTransform.SetLayoutValue(ref flexH, value); }

    protected internal override void Awake() => UiObjects.EnsureRectTransform(this);

    protected internal override void OnEnable() => RectTransform.NoteLayoutChanged();

    protected internal override void OnDisable() => RectTransform.NoteLayoutChanged();
}
