using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>
/// One font file: advances and kerning for layout (measured once at a large size and scaled, so layout does not
/// depend on the screen) and glyph atlases rendered at each pixel size the screen asks for, so text stays crisp.
/// Without a font file it stands in with raylib's built-in font.
/// </summary>
internal sealed class FontFace
{
    const int MetricsSize = 64;
    const int MinPixelSize = 4, MaxPixelSize = 200;

    readonly byte[]? file;
    readonly float[] advances;
    readonly KerningTable kerning;
    readonly Dictionary<int, GlyphAtlas> atlases = new();

    public readonly string? path;

    /// <summary>From the top of a line's em box down to the baseline, as a fraction of the font size.</summary>
    public readonly float baseline;

    public bool isBuiltin => file == null;

    FontFace(string? path, byte[]? file, float[] advances, float baseline, KerningTable kerning)
    {
        this.path = path;
        this.file = file;
        this.advances = advances;
        this.baseline = baseline;
        this.kerning = kerning;
    }

    /// <summary>Loads the file's metrics; null when the file cannot be read or holds no usable font.</summary>
    public static unsafe FontFace? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var codepoints = GlyphSet.codepoints;
        GraphicsDevice.QuietNativeLog();
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(data, bytes.Length, MetricsSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return null;
        try
        {
            var advances = new float[codepoints.Length];
            for (int i = 0; i < advances.Length; i++) advances[i] = glyphs[i].AdvanceX / (float)MetricsSize;
            var h = glyphs[GlyphSet.IndexOf('H')];
            float baseline = (h.OffsetY + h.Image.Height) / (float)MetricsSize;
            if (baseline <= 0.3f || baseline >= 1f) baseline = 0.78f;
            return new FontFace(path, bytes, advances, baseline, KerningTable.Read(bytes));
        }
        finally { Rl.UnloadFontData(glyphs, codepoints.Length); }
    }

    /// <summary>raylib's built-in font; its glyphs need a window, so headless layout uses even advances.</summary>
    public static FontFace Builtin()
    {
        var advances = new float[GlyphSet.codepoints.Length];
        Array.Fill(advances, 0.6f);
        return new FontFace(null, null, advances, 0.8f, KerningTable.None);
    }

    /// <summary>The advance of a character as a fraction of the font size.</summary>
    public float Advance(int codepoint) => advances[GlyphSet.IndexOf(codepoint)];

    /// <summary>The font's kerning between two characters, as a fraction of the font size (negative: closer).</summary>
    public float Kerning(int left, int right) => kerning.Between(left, right);

    public int kerningPairs => kerning.count;

    /// <summary>Glyph pictures at a pixel size; rendered on first use (in a window).</summary>
    public GlyphAtlas Atlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (isBuiltin) pixelSize = 0;
        if (atlases.TryGetValue(pixelSize, out var atlas)) return atlas;
        atlas = file != null ? Render(file, pixelSize) : BuiltinAtlas();
        atlases[pixelSize] = atlas;
        return atlas;
    }

    static unsafe GlyphAtlas Render(byte[] file, int pixelSize)
    {
        var codepoints = GlyphSet.codepoints;
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        Raylib_cs.Rectangle* recs = null;
        var image = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, 2, 0);
        try
        {
            var atlas = new GlyphAtlas(ToTexture(ref image), pixelSize, codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                atlas.sources[i] = new Rect(recs[i].X, recs[i].Y, recs[i].Width, recs[i].Height);
                atlas.offsets[i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }
            return atlas;
        }
        finally
        {
            Rl.UnloadImage(image);
            Rl.MemFree(recs);
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    static unsafe GlyphAtlas BuiltinAtlas()
    {
        var font = Rl.GetFontDefault();
        var image = Rl.LoadImageFromTexture(font.Texture);
        try
        {
            var codepoints = GlyphSet.codepoints;
            var atlas = new GlyphAtlas(ToTexture(ref image), font.BaseSize, codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                int g = Rl.GetGlyphIndex(font, codepoints[i]);
                var r = font.Recs[g];
                atlas.sources[i] = new Rect(r.X, r.Y, r.Width, r.Height);
                atlas.offsets[i] = new Vector2(font.Glyphs[g].OffsetX, font.Glyphs[g].OffsetY);
            }
            return atlas;
        }
        finally { Rl.UnloadImage(image); }
    }

    static unsafe Texture2D ToTexture(ref Raylib_cs.Image image)
    {
        var texture = new Texture2D(image.Width, image.Height) { name = "glyphs" };
        var pixels = texture.GetRawTextureData();
        if (image.Format == Raylib_cs.PixelFormat.UncompressedGrayAlpha)
            GrayAlphaToRgba(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), pixels);
        else
        {
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(pixels);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The glyph atlas as the texture's RGBA, the same bytes raylib's own conversion makes: that one goes through four
    /// floats a pixel and took about ten milliseconds an atlas, in the frame that first drew text at a new size.
    /// </summary>
    internal static void GrayAlphaToRgba(ReadOnlySpan<byte> grayAlpha, Span<byte> rgba)
    {
        for (int i = 0, o = 0; i + 1 < grayAlpha.Length; i += 2, o += 4)
        {
            rgba[o] = rgba[o + 1] = rgba[o + 2] = grayAlpha[i];
            rgba[o + 3] = grayAlpha[i + 1];
        }
    }
}
