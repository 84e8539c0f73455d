/*
 * Copies one picture over another, scaling it to fit. Blit takes the GPU path when a context
 * exists and otherwise copies bytes between CPU pixel arrays. The GPU path silently draws nothing
 * if either handle is unavailable, while the CPU path throws for an unknown texture kind.
 */
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>Copies between pictures; main thread only.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> stretched over the whole of <paramref name="destination"/>.</summary>
    public static void Blit(Texture source, RenderTexture destination)
    {
        if (GraphicsDevice.hasContext) BlitOnGpu(source, destination);
        else BlitOnCpu(source, destination);
    }

    static void BlitOnGpu(Texture source, RenderTexture destination)
    {
        var target = destination.GpuTarget();
        var texture = source.GpuTexture();
        if (target == null || texture == null) return;
        Rl.BeginTextureMode(target.Value);
        // Without this, earlier contents would show through transparent parts of the source.
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // A negative source height makes raylib flip the picture, which render textures need.
        float sourceHeight = source.flippedOnGpu ? -source.height : source.height;
        Rl.DrawTexturePro(texture.Value, new Raylib_cs.Rectangle(0, 0, source.width, sourceHeight),
            new Raylib_cs.Rectangle(0, 0, destination.width, destination.height), default, 0, Raylib_cs.Color.White);
        Rl.EndTextureMode();
    }

    static void BlitOnCpu(Texture source, RenderTexture destination)
    {
        byte[] from = source switch
        {
            Texture2D t => t.GetRawTextureData(),
            RenderTexture r => r.CpuPixels(),
            _ => throw new ArgumentException("unknown texture kind", nameof(source)),
        };
        var to = destination.CpuPixels();
        int dw = destination.width, dh = destination.height, sw = source.width, sh = source.height;
        for (int y = 0; y < dh; y++)
        {
            // Nearest-neighbour sampling: with sh 2 and dh 4, rows 0 to 3 read 0, 0, 1, 1, so the
            // index stays below sh.
            int sy = y * sh / dh;
            for (int x = 0; x < dw; x++)
                Buffer.BlockCopy(from, (sy * sw + x * sw / dw) * 4, to, (y * dw + x) * 4, 4);
        }
    }
}
