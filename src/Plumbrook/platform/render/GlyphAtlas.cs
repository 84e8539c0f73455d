using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>The glyph pictures of one font file at one pixel size, indexed like <see cref="GlyphSet"/>.</summary>
internal sealed class GlyphAtlas
{
    public readonly Texture2D texture;

    /// <summary>The pixel size the glyphs were rendered at (the font size, in screen pixels).</summary>
    public readonly int pixelSize;

    public readonly Rect[] sources;

    /// <summary>Where each glyph's picture sits relative to the top-left of its em box, in pixels.</summary>
    public readonly Vector2[] offsets;

    public GlyphAtlas(Texture2D texture, int pixelSize, int count)
    {
        this.texture = texture;
        this.pixelSize = pixelSize;
        sources = new Rect[count];
        offsets = new Vector2[count];
    }
}
