namespace Plumbrook.Platform;

/// <summary>Which controls a player can reach now: those a tap at their middle lands on, not on something over them.</summary>
public static class UiReach
{
    public static bool Reachable(Selectable control)
    {
        if (!control.IsInteractable()) return false;
        var rect = control.rectTransform.screenRect;
        if (rect.width <= 0 || rect.height <= 0) return false;
        var middle = rect.center;
        if (middle.X < 0 || middle.Y < 0 || middle.X >= Screen.width || middle.Y >= Screen.height) return false;
        for (var t = CanvasTraversal.Raycast(middle)?.transform; t != null; t = t.parent)
            if (t == control.transform) return true;
        return false;
    }
}
