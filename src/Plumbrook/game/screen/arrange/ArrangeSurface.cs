/// <summary>The band of the screen over the room while arranging: presses, drags and releases go to the arranger.</summary>
public class ArrangeSurface : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RoomArranger? arranger;

    public void OnPointerDown(PointerEventData eventData) => arranger?.PickUp(eventData.position);

    public void OnDrag(PointerEventData eventData) => arranger?.Drag(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => arranger?.PutDown();
}
