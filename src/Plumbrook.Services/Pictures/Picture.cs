using SkiaSharp;

namespace Plumbrook.Services.Pictures;

/// <summary>Draws a picture on a transparent canvas and encodes it as PNG, with the text and shapes every picture uses.</summary>
internal static class Picture
{
    public static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"no {width}×{height} drawing surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static void RoundRect(SKCanvas canvas, SKRect rect, float radius, SKColor color)
    {
        using var paint = Fill(color);
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    /// <summary>
    /// Writes one line with its baseline at <paramref name="baseline"/>, aligned on <paramref name="x"/>; a line wider
    /// than <paramref name="maxWidth"/> is set smaller until it fits.
    /// </summary>
    public static void Text(SKCanvas canvas, string text, float x, float baseline, float size, SKColor color, bool bold,
        SKTextAlign align, float maxWidth)
    {
        using var font = new SKFont(bold ? PictureFont.Bold : PictureFont.Regular, size) { Edging = SKFontEdging.Antialias };
        float width = font.MeasureText(text);
        if (width > maxWidth)
            font.Size = size * maxWidth / width;
        using var paint = Fill(color);
        canvas.DrawText(text, x, baseline, align, font, paint);
    }

    /// <summary>The height of capital letters at <paramref name="size"/>, to centre a line on a point.</summary>
    public static float CapHeight(float size, bool bold)
    {
        using var font = new SKFont(bold ? PictureFont.Bold : PictureFont.Regular, size);
        return font.Metrics.CapHeight;
    }
}
