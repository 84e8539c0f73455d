namespace Plumbrook.Platform;

/// <summary>The mouse wheel turned over this object; the delta is in scrollDelta.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
