namespace Plumbrook.Platform;

/// <summary>
/// Draws every active canvas into the window, in sorting order then hierarchy order, after finishing any
/// layout the frame changed. The window host calls it between the begin and end of its drawing.
/// </summary>
public sealed class UiFrameRenderer : IFrameRenderer
{
    readonly RaylibPainter painter = new();

    public void Render()
    {
        GraphicsDevice.FreePending();
        UiUpdate.Run();
        SceneRenderer.RenderEnabledCameras(); // the 3D world lies under every canvas
        CanvasTraversal.Draw(painter);
    }
}
