using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Draws each partner game's icon (a rounded tile in its colour with its emblem and title), landscape banner (a sky
/// fading into its colour over dark ground, the emblem standing on it, the title on a card) and store screenshots,
/// each drawn when first asked for and then served from memory.
/// </summary>
internal static class GamePictures
{
    public const int IconSize = 256;
    const float IconRadius = 56, TitleBandTop = 192;
    public const int BannerWidth = 960, BannerHeight = 540;
    const float GroundTop = 400;
    public const int ScreenshotWidth = 540, ScreenshotHeight = 960;

    /// <summary>Every picture the catalogue names, by file name.</summary>
    public static PictureCache ForCatalog(IEnumerable<PartnerGame> games)
    {
        var drawers = new Dictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        foreach (var game in games)
        {
            drawers[game.IconName] = () => Icon(game.Color, game.Emblem, game.Name);
            drawers[game.LandscapeName] = () => Banner(game.Color, game.Emblem, game.Name);
            for (int index = 1; index <= PartnerGame.ScreenshotCount; index++)
            {
                int shot = index;
                drawers[game.ScreenshotName(shot)] = () => Screenshot(game, shot);
            }
        }
        return new PictureCache(drawers);
    }

    /// <summary>The tile stays plain left and right of the emblem, so a reader of the icon can take the game's colour there.</summary>
    public static byte[] Icon(uint rgb, Emblem emblem, string title) => Picture.Draw(IconSize, IconSize, canvas =>
    {
        var color = Palette.FromRgb(rgb);
        var shade = Palette.Mix(color, SKColors.Black, 0.35f);
        canvas.Save();
        using (var tile = new SKRoundRect(new SKRect(0, 0, IconSize, IconSize), IconRadius))
            canvas.ClipRoundRect(tile, antialias: true);
        canvas.Clear(color);
        using (var band = Picture.Fill(shade))
            canvas.DrawRect(0, TitleBandTop, IconSize, IconSize - TitleBandTop, band);
        canvas.Restore();
        DrawEmblem(canvas, emblem, IconSize / 2f, 100, 58, SKColors.White);
        Picture.Text(canvas, title, IconSize / 2f, TitleBandTop + (IconSize - TitleBandTop + Picture.CapHeight(28, true)) / 2, 28,
            Palette.TextOn(shade), bold: true, SKTextAlign.Center, IconSize - 32);
    });

    public static byte[] Banner(uint rgb, Emblem emblem, string title) => Picture.Draw(BannerWidth, BannerHeight, canvas =>
    {
        var color = Palette.FromRgb(rgb);
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, GroundTop),
                [Palette.Mix(color, SKColors.White, 0.7f), color], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, BannerWidth, GroundTop, sky);
        }
        using (var ground = Picture.Fill(Palette.Mix(color, SKColors.Black, 0.55f)))
            canvas.DrawRect(0, GroundTop, BannerWidth, BannerHeight - GroundTop, ground);
        DrawEmblem(canvas, emblem, BannerWidth / 4f, GroundTop - 110, 110, SKColors.White);

        // The title sits on a white card, so it reads whatever the game's colour.
        var card = new SKRect(BannerWidth * 0.46f, 120, BannerWidth - 56, 260);
        using (var shadow = Picture.Fill(new SKColor(0, 0, 0, 40)))
            canvas.DrawRoundRect(new SKRect(card.Left, card.Top + 8, card.Right, card.Bottom + 8), 28, 28, shadow);
        Picture.RoundRect(canvas, card, 28, Palette.Card);
        Picture.Text(canvas, title, card.MidX, card.MidY + Picture.CapHeight(60, true) / 2, 60, Palette.Ink, bold: true,
            SKTextAlign.Center, card.Width - 56);
    });

    /// <summary>
    /// The store page's screenshot <paramref name="index"/> (from 1) of <paramref name="game"/>, upright like a phone
    /// held in the hand: its colour's sky with the emblem at a different height in each, the title and the number.
    /// </summary>
    public static byte[] Screenshot(PartnerGame game, int index) => Picture.Draw(ScreenshotWidth, ScreenshotHeight, canvas =>
    {
        var color = Palette.FromRgb(game.Color);
        const float ground = ScreenshotHeight * 0.8f;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, ground),
                [Palette.Mix(color, SKColors.White, 0.6f), color], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, ScreenshotWidth, ground, sky);
        }
        using (var earth = Picture.Fill(Palette.Mix(color, SKColors.Black, 0.55f)))
            canvas.DrawRect(0, ground, ScreenshotWidth, ScreenshotHeight - ground, earth);
        DrawEmblem(canvas, game.Emblem, ScreenshotWidth * (0.25f + 0.25f * (index - 1)), ground - 120 - 140 * (index - 1), 80, SKColors.White);
        Picture.Text(canvas, game.Name, ScreenshotWidth / 2f, 110, 52, Palette.Ink, bold: true, SKTextAlign.Center, ScreenshotWidth - 60);
        Picture.Text(canvas, index + " / " + PartnerGame.ScreenshotCount, ScreenshotWidth / 2f, ScreenshotHeight - 60, 36,
            SKColors.White, bold: false, SKTextAlign.Center, ScreenshotWidth - 60);
    });

    static void DrawEmblem(SKCanvas canvas, Emblem emblem, float cx, float cy, float r, SKColor color)
    {
        using var paint = Picture.Fill(color);
        float bar = r / 3;
        switch (emblem)
        {
            case Emblem.Circle:
                canvas.DrawCircle(cx, cy, r, paint);
                break;
            case Emblem.Ring:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = bar;
                canvas.DrawCircle(cx, cy, r - bar / 2, paint);
                break;
            case Emblem.Square:
                canvas.DrawRoundRect(cx - r * 0.75f, cy - r * 0.75f, r * 1.5f, r * 1.5f, r * 0.18f, r * 0.18f, paint);
                break;
            case Emblem.Cross:
                canvas.DrawRoundRect(cx - bar / 2, cy - r, bar, 2 * r, bar / 4, bar / 4, paint);
                canvas.DrawRoundRect(cx - r, cy - bar / 2, 2 * r, bar, bar / 4, bar / 4, paint);
                break;
            default:
                using (var polygon = Polygon(emblem, cx, cy, r))
                    canvas.DrawPath(polygon, paint);
                break;
        }
    }

    static SKPath Polygon(Emblem emblem, float cx, float cy, float r)
    {
        using var builder = new SKPathBuilder();
        SKPoint[] points = emblem == Emblem.Diamond
            ? [new(cx, cy - r), new(cx + r, cy), new(cx, cy + r), new(cx - r, cy)]
            // Apex at the top, base at the bottom.
            : [new(cx, cy - r), new(cx + r * 0.9f, cy + r * 0.75f), new(cx - r * 0.9f, cy + r * 0.75f)];
        builder.AddPoly(points, true);
        return builder.Detach();
    }
}
