namespace Plumbrook.Platform;

/// <summary>A control that raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    /// <summary>Any button tapped, after its own listeners: for what every tap shares, such as its sound.</summary>
    public static event Action<Button>? tapped;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
        tapped?.Invoke(this);
    }
}
