namespace Plumbrook.Platform;

/// <summary>Draws one frame of the scene; the window host calls it between its begin and end of drawing.</summary>
public interface IFrameRenderer
{
    void Render();
}
