/// <summary>Draw order among siblings: later siblings draw on top.</summary>
public static class SiblingOrder
{
    /// <summary>Moves the object to the place directly after <paramref name="anchor"/>; nothing for another parent's child.</summary>
    public static void PlaceDirectlyAfter(this Transform moved, Transform anchor)
    {
        if (moved == anchor || moved.parent != anchor.parent || moved.parent == null) return;
        int place = anchor.GetSiblingIndex() + 1;
        // Taken out first, an object from before the anchor would otherwise land one place too far.
        if (moved.GetSiblingIndex() < place) place--;
        moved.SetSiblingIndex(place);
    }
}
