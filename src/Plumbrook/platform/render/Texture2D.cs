using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Plumbrook.Platform;

/// <summary>
/// A picture with its pixels on the CPU (8-bit RGBA, rows from the top). Changes reach the GPU after
/// <see cref="Apply"/>, when the texture is next drawn in a window.
/// </summary>
public sealed class Texture2D : Texture
{
    int w, h;
    byte[]? store;
    // Paints the pixels the first time they are used; a picture never shown costs nothing but its size.
    Action<Texture2D>? paint;
    bool dirty = true;
    uint gpuId;
    int gpuWidth, gpuHeight, gpuGeneration;
    FilterMode gpuFilter;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        w = width;
        h = height;
        store = new byte[width * height * 4];
    }

    Texture2D(int width, int height, Action<Texture2D> paint)
    {
        w = width;
        h = height;
        this.paint = paint;
    }

    /// <summary>
    /// A texture of this size whose pixels <paramref name="paint"/> draws the first time anything reads or writes them,
    /// such as the first draw: for pictures that a run may never show.
    /// </summary>
    public static Texture2D PaintedOnFirstUse(int width, int height, Action<Texture2D> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        return new Texture2D(width, height, paint);
    }

    byte[] pixels
    {
        get
        {
            if (store == null)
            {
                store = new byte[w * h * 4];
                var painter = paint!;
                paint = null;
                painter(this);
            }
            return store;
        }
    }

    /// <summary>The format and mipmap flag are accepted for familiarity; storage is RGBA without mipmaps.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height) { }

    public override int width => w;

    public override int height => h;

    /// <summary>The pixels as RGBA bytes, rows from the top; write to them and call <see cref="Apply"/>.</summary>
    public byte[] GetRawTextureData() => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        Color32 c = color;
        int i = (y * w + x) * 4;
        pixels[i] = c.r;
        pixels[i + 1] = c.g;
        pixels[i + 2] = c.b;
        pixels[i + 3] = c.a;
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[w * h];
        pixels.AsSpan().CopyTo(MemoryMarshal.AsBytes(result.AsSpan()));
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != w * h) throw new ArgumentException($"needs {w * h} colours, got {colors.Length}", nameof(colors));
        MemoryMarshal.AsBytes(colors.AsSpan()).CopyTo(pixels);
    }

    /// <summary>Changes the size; the pixels become transparent.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        w = width;
        h = height;
        store = new byte[width * height * 4];
        paint = null;
        dirty = true;
    }

    /// <summary>Marks the pixels as changed, so the GPU copy is refreshed when the texture is next drawn.</summary>
    public void Apply() => dirty = true;

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture, which takes the picture's size. Throws
    /// <see cref="ImageDecodeException"/> for corrupt, truncated or oversized data and leaves the texture as it was.
    /// Nothing of the bytes is kept, so they may be a reused buffer.
    /// </summary>
    public void LoadImage(ReadOnlySpan<byte> data)
    {
        var (width, height, rgba) = PictureDecoder.Decode(data);
        w = width;
        h = height;
        store = rgba;
        paint = null;
        dirty = true;
    }

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/> (in its pixels, origin top left) into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> afterwards to show it.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var target = RenderTexture.active ?? throw new InvalidOperationException("no render texture is active");
        var from = target.ReadBack();
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        // Clip the rectangle to both pictures once, then copy whole rows.
        int left = Math.Max(0, Math.Max(-destX, -sx)), right = Math.Min(sw, Math.Min(w - destX, target.width - sx));
        if (right <= left) return;
        for (int row = 0; row < sh; row++)
        {
            int ty = destY + row, fy = sy + row;
            if ((uint)ty >= (uint)h || (uint)fy >= (uint)target.height) continue;
            Buffer.BlockCopy(from, (fy * target.width + sx + left) * 4, pixels, (ty * w + destX + left) * 4, (right - left) * 4);
        }
    }

    internal override unsafe Raylib_cs.Texture2D? GpuTexture()
    {
        if (!GraphicsDevice.hasContext) return null;
        if (gpuId != 0 && (gpuGeneration != GraphicsDevice.generation || gpuWidth != w || gpuHeight != h))
        {
            GraphicsDevice.FreeTexture(gpuId, gpuGeneration);
            gpuId = 0;
        }
        if (gpuId == 0)
        {
            fixed (byte* data = pixels)
                gpuId = Rlgl.LoadTexture(data, w, h, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            gpuWidth = w;
            gpuHeight = h;
            gpuGeneration = GraphicsDevice.generation;
            dirty = false;
            gpuFilter = (FilterMode)(-1);
        }
        var texture = new Raylib_cs.Texture2D
        {
            Id = gpuId, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        if (dirty)
        {
            fixed (byte* data = pixels) Rl.UpdateTexture(texture, data);
            dirty = false;
        }
        if (gpuFilter != filterMode)
        {
            Rl.SetTextureFilter(texture,
                filterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            gpuFilter = filterMode;
        }
        return texture;
    }

    ~Texture2D() => GraphicsDevice.FreeTexture(gpuId, gpuGeneration);
}
