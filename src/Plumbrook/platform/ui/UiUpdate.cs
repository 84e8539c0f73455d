namespace Plumbrook.Platform;

/// <summary>
/// Runs the layout of every canvas when something that affects it changed: a rectangle's size or anchors, a
/// layout setting, a text, the hierarchy or the screen size. Nothing happens in a frame without such a change.
/// </summary>
internal static class UiUpdate
{
    static int seenLayout = -1, seenHierarchy = -1, seenWidth = -1, seenHeight = -1;

    public static void Run()
    {
        if (RectTransform.layoutVersion == seenLayout && Transform.hierarchyVersion == seenHierarchy &&
            Screen.width == seenWidth && Screen.height == seenHeight) return;
        var canvases = Canvas.enabledCanvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isRootCanvas) LayoutPass.Rebuild(canvases[i].rectTransform);
        seenLayout = RectTransform.layoutVersion;
        seenHierarchy = Transform.hierarchyVersion;
        seenWidth = Screen.width;
        seenHeight = Screen.height;
    }

    internal static void Reset() => seenLayout = seenHierarchy = seenWidth = seenHeight = -1;
}
