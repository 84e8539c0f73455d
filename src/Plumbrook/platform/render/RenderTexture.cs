using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>
/// An off-screen picture that cameras, video or <see cref="Graphics.Blit"/> draw into. In a window it is a GPU
/// render target, created on first use; without one its pixels stay on the CPU.
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int w, h;
    Raylib_cs.RenderTexture2D gpu;
    int gpuGeneration;
    byte[]? cpuPixels;

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; }

    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        w = width;
        h = height;
        this.depth = depth;
    }

    public override int width => w;

    public override int height => h;

    internal override bool flippedOnGpu => true;

    public bool IsCreated() => GraphicsDevice.hasContext ? gpu.Id != 0 && gpuGeneration == GraphicsDevice.generation : cpuPixels != null;

    /// <summary>Allocates the target now rather than on first use.</summary>
    public bool Create()
    {
        if (IsCreated()) return true;
        if (!GraphicsDevice.hasContext)
        {
            cpuPixels = new byte[w * h * 4];
            return true;
        }
        gpu = Rl.LoadRenderTexture(w, h);
        gpuGeneration = GraphicsDevice.generation;
        if (gpu.Id == 0) return false;
        Rl.SetTextureFilter(gpu.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    public void Release()
    {
        FreeGpu();
        gpu = default;
        cpuPixels = null;
    }

    /// <summary>The GPU target to draw into (created if needed); none without a context.</summary>
    internal Raylib_cs.RenderTexture2D? GpuTarget() => Create() && GraphicsDevice.hasContext ? gpu : null;

    /// <summary>The CPU pixels (RGBA, rows from the top) of a target without a GPU.</summary>
    internal byte[] CpuPixels()
    {
        Create();
        return cpuPixels ??= new byte[w * h * 4];
    }

    internal override Raylib_cs.Texture2D? GpuTexture() => GpuTarget()?.Texture;

    /// <summary>The current pixels, rows from the top.</summary>
    internal unsafe byte[] ReadBack()
    {
        if (!GraphicsDevice.hasContext) return CpuPixels();
        var target = GpuTarget();
        if (target == null) return new byte[w * h * 4];
        var image = Rl.LoadImageFromTexture(target.Value.Texture);
        try
        {
            Rl.ImageFlipVertical(ref image);
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var result = new byte[w * h * 4];
            new ReadOnlySpan<byte>(image.Data, result.Length).CopyTo(result);
            return result;
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>Queues the target's texture and framebuffer to be freed on the main thread.</summary>
    void FreeGpu()
    {
        if (gpu.Id == 0) return;
        GraphicsDevice.FreeTexture(gpu.Texture.Id, gpuGeneration);
        // The depth buffer is a renderbuffer that goes with the framebuffer; freeing its id as a texture
        // would delete whichever texture happens to share the number.
        GraphicsDevice.FreeFramebuffer(gpu.Id, gpuGeneration);
    }

    ~RenderTexture() => FreeGpu();
}
