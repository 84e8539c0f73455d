/// <summary>Raises <see cref="onClick"/> when its element is clicked (tapped).</summary>
public class ClickHandler : Behaviour, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke();
}
