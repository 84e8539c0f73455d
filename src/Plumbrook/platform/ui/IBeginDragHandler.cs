namespace Plumbrook.Platform;

/// <summary>The pointer that went down here moved far enough to count as a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
