namespace Plumbrook.Platform;

/// <summary>Runs layout now rather than at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle and everything below it at once, so its sizes can be read right after.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        LayoutPass.Rebuild(rect);
        // A group above may read the sizes that changed; the end of the frame lays that part out.
        rect.MarkLayoutDirty();
    }

    /// <summary>Asks for a layout pass at the end of the frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkLayoutDirty();
}
