/*
 * Turns a game's drawing calls into Skia calls on a canvas the caller supplies. One paint and two
 * fonts are reused for all shapes and text, so each method first sets the state it depends on,
 * mostly through Use, and no two threads may draw with one instance at once. Coordinates pass
 * through the transform last set on the canvas.
 */
using System.Numerics;
using Plumbrook.PartnerGames;
using SkiaSharp;

namespace Plumbrook.Services.Pictures;

/// <summary>Draws a partner game's shapes on a Skia canvas, anti-aliased, for its store art and video frames.</summary>
internal sealed class SkiaGamePainter(SKCanvas canvas) : IGamePainter, IDisposable
{
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly SKFont regular = new(PictureFont.Regular) { Edging = SKFontEdging.Antialias, Subpixel = true };
    readonly SKFont bold = new(PictureFont.Bold) { Edging = SKFontEdging.Antialias, Subpixel = true };

    public void SetTransform(float scale, float offsetX, float offsetY)
    {
        // Replaces the canvas's matrix rather than adding to it: with scale 2 and offsetX 10, x =
        // 5 lands at 20 whatever was set before.
        var matrix = SKMatrix.CreateScaleTranslation(scale, scale, offsetX, offsetY);
        canvas.SetMatrix(in matrix);
    }

    public void Rect(float x, float y, float width, float height, Rgb color, float radius = 0)
    {
        Use(color);
        if (radius <= 0) canvas.DrawRect(x, y, width, height, paint);
        else canvas.DrawRoundRect(x, y, width, height, radius, radius, paint);
    }

    public void Circle(float x, float y, float radius, Rgb color)
    {
        Use(color);
        canvas.DrawCircle(x, y, radius, paint);
    }

    public void Line(float x1, float y1, float x2, float y2, float width, Rgb color)
    {
        Use(color);
        // Has to follow Use, which sets the style back to Fill.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(x1, y1, x2, y2, paint);
        // Gradient does not call Use, so without this a gradient after a line would be drawn as an
        // outline.
        paint.Style = SKPaintStyle.Fill;
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Rgb color)
    {
        // Fewer than three points enclose no area, so nothing is drawn.
        if (points.Length < 3) return;
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        builder.Close();
        using var path = builder.Detach();
        Use(color);
        canvas.DrawPath(path, paint);
    }

    public void Gradient(float x, float y, float width, float height, Rgb top, Rgb bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x, y + height), [Sk(top), Sk(bottom)],
            SKShaderTileMode.Clamp);
        // The paint's alpha also scales a shader's output, so an opaque colour keeps the previous
        // shape's transparency out of the gradient.
        paint.Color = SKColors.White;
        paint.Shader = shader;
        canvas.DrawRect(x, y, width, height, paint);
        // Detaches the shader before it is disposed at the end of this method.
        paint.Shader = null;
    }

    public void Text(string text, float x, float baseline, float size, Rgb color, TextAlign align, bool isBold)
    {
        var font = isBold ? bold : regular;
        font.Size = size;
        Use(color);
        var skAlign = align switch { TextAlign.Left => SKTextAlign.Left, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Center };
        canvas.DrawText(text, x, baseline, skAlign, font, paint);
    }

    public float MeasureText(string text, float size, bool isBold)
    {
        var font = isBold ? bold : regular;
        // Sets the size on the same font that Text draws with, so measured and drawn widths agree.
        font.Size = size;
        return font.MeasureText(text);
    }

    void Use(Rgb color)
    {
        paint.Shader = null;
        paint.Style = SKPaintStyle.Fill;
        paint.Color = Sk(color);
    }

    static SKColor Sk(Rgb c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Releases only what this instance created; the canvas stays with the caller.
    /// </summary>
    public void Dispose()
    {
        paint.Dispose();
        regular.Dispose();
        bold.Dispose();
    }
}
