namespace Plumbrook.Platform;

/// <summary>A picture the UI can draw: pixels on the CPU or a render target on the GPU.</summary>
public abstract class Texture
{
    public string name = "";

    public abstract int width { get; }

    public abstract int height { get; }

    /// <summary>Bilinear filtering by default, so scaled pictures and text stay smooth.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>The GPU texture to draw, uploading or creating it first; none without a context.</summary>
    internal abstract Raylib_cs.Texture2D? GpuTexture();

    /// <summary>Render targets are stored bottom-up on the GPU and must be drawn flipped.</summary>
    internal virtual bool flippedOnGpu => false;
}
