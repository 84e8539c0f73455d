namespace Plumbrook.Platform;

/// <summary>Forgets the toolkit's static state; the engine calls it when it boots afresh.</summary>
internal static class UiRuntime
{
    public static void Reset()
    {
        Canvas.enabledCanvases.Clear();
        Canvas.orderVersion++;
        EventSystem.Reset();
        CanvasTraversal.Reset();
        UiUpdate.Reset();
        Screen.ResetSafeArea();
    }
}
