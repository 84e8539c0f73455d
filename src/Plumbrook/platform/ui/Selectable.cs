namespace Plumbrook.Platform;

/// <summary>
/// Base of the controls: whether it can be used, and the tint of its target graphic while pressed or unusable.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    bool interactableValue = true;
    bool pressed;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The one action of its screen or dialog: the keyboard's focus lands here when it shows.</summary>
    public bool isMainAction;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) pressed = false;
            UpdateTint();
        }
    }

    public RectTransform rectTransform => UiObjects.EnsureRectTransform(this);

    /// <summary>Usable now: interactable and live.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled;

    protected internal override void Awake()
    {
        UiObjects.EnsureRectTransform(this);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateTint();

    protected internal override void OnDisable()
    {
        pressed = false;
        if (targetGraphic != null) targetGraphic.tint = colors.normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.tint = !interactableValue ? colors.disabledColor : pressed ? colors.pressedColor : colors.normalColor;
    }
}
