namespace Plumbrook.Platform;

/// <summary>Runs layout now rather than at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle and everything below it at once, so its sizes can be read right after.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutPass.Rebuild(rect);

    /// <summary>Asks for a layout pass at the end of the frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => RectTransform.NoteLayoutChanged();
}
