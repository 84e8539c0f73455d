/*
 * Maps shapes given in a game's own coordinates to screen pixels and passes them to the UI
 * painter. Begin must supply the painter before anything is drawn, and SetTransform sets the scale
 * and offset that later drawing calls share. Positions go through ToScreen, while lengths such as
 * widths, radii and text sizes are only multiplied by the scale.
 */
using System.Numerics;
using Plumbrook.PartnerGames;

namespace Plumbrook.Platform;

/// <summary>
/// Hands a partner game's shapes to the UI's painter in screen pixels, with text from the UI's own glyph atlases.
/// Reused from frame to frame; nothing it does allocates.
/// </summary>
internal sealed class UiGamePainter : IGamePainter
{
    IUiPainter ui = null!;
    float scale = 1, offsetX, offsetY;

    public void Begin(IUiPainter painter) => ui = painter;

    public void SetTransform(float s, float x, float y)
    {
        scale = s;
        offsetX = x;
        offsetY = y;
    }

    Vector2 ToScreen(float x, float y) => new(offsetX + x * scale, offsetY + y * scale);

    public void Rect(float x, float y, float width, float height, Rgb color, float radius = 0)
    {
        var at = ToScreen(x, y);
        ui.FillRect(new Rect(at.X, at.Y, width * scale, height * scale), ToColor(color), radius * scale);
    }

    /// <summary>
    /// Drawn as a square whose corner radius is half its side, so the rounded corners meet in a
    /// circle.
    /// </summary>
    public void Circle(float x, float y, float radius, Rgb color)
    {
        var at = ToScreen(x - radius, y - radius);
        float size = 2 * radius * scale;
        ui.FillRect(new Rect(at.X, at.Y, size, size), ToColor(color), radius * scale);
    }

    public void Line(float x1, float y1, float x2, float y2, float width, Rgb color)
    {
        Vector2 a = ToScreen(x1, y1), b = ToScreen(x2, y2), along = b - a;
        float length = along.Length();
        // Measured in screen pixels; a line this short has no usable direction, and dividing by
        // its length could give NaN.
        if (length < 0.01f) return;
        // Half the thickness, at right angles to the line: width 4 at scale 2 gives 4 pixels to
        // each side.
        var across = new Vector2(-along.Y, along.X) / length * (width * scale / 2);
        // The corners go round the outline in order; swapping two would make the quad cross
        // itself.
        Span<Vector2> quad = stackalloc Vector2[4];
        quad[0] = a - across;
        quad[1] = b - across;
        quad[2] = b + across;
        quad[3] = a + across;
        ui.FillPolygon(quad, ToColor(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Rgb color)
    {
        // The stack buffer is capped, so points after the sixteenth are not drawn.
        Span<Vector2> screen = stackalloc Vector2[Math.Min(points.Length, 16)];
        for (int i = 0; i < screen.Length; i++) screen[i] = ToScreen(points[i].X, points[i].Y);
        ui.FillPolygon(screen, ToColor(color));
    }

    public void Gradient(float x, float y, float width, float height, Rgb top, Rgb bottom)
    {
        var at = ToScreen(x, y);
        ui.FillGradient(new Rect(at.X, at.Y, width * scale, height * scale), ToColor(top), ToColor(bottom));
    }

    public void Text(string text, float x, float baseline, float size, Rgb color, TextAlign align, bool bold)
    {
        var face = SystemFonts.For(bold ? FontStyle.Bold : FontStyle.Normal).face;
        float pixels = size * scale;
        var atlas = face.Atlas((int)MathF.Round(pixels));
        // The atlas is requested at a whole pixel size, and k makes up the difference: 20.4 pixels
        // from a 20-pixel atlas gives 1.02.
        float k = pixels / atlas.pixelSize, width = MeasureText(text, size, bold) * scale;
        var at = ToScreen(x, baseline);
        float pen = align switch { TextAlign.Center => at.X - width / 2, TextAlign.Right => at.X - width, _ => at.X };
        float top = at.Y - face.baseline * pixels;
        var tint = ToColor(color);
        foreach (char c in text)
        {
            int glyph = GlyphSet.IndexOf(c);
            var source = atlas.sources[glyph];
            var offset = atlas.offsets[glyph];
            ui.DrawTexture(atlas.texture, source, new Rect(MathF.Round(pen + offset.X * k), MathF.Round(top + offset.Y * k),
                source.width * k, source.height * k), tint, 0);
            // The pen keeps its fraction and only the drawn position is rounded, so rounding
            // errors don't add up along the text.
            pen += face.Advance(c) * pixels;
        }
    }

    /// <summary>
    /// The result is in game units, before the scale; Text multiplies it to align in pixels.
    /// </summary>
    public float MeasureText(string text, float size, bool bold)
    {
        var face = SystemFonts.For(bold ? FontStyle.Bold : FontStyle.Normal).face;
        float width = 0;
        foreach (char c in text) width += face.Advance(c);
        return width * size;
    }

    static Color ToColor(Rgb c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
