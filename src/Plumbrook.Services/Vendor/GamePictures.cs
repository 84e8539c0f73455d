using Plumbrook.PartnerGames;
using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Each partner game's icon, landscape banner and store screenshots, drawn by the game itself at a moment of its
/// scripted play (<see cref="GameArt"/>), each drawn when first asked for and then served from memory.
/// </summary>
internal static class GamePictures
{
    public const int IconSize = 256, BannerWidth = 960, BannerHeight = 540, ScreenshotWidth = 540, ScreenshotHeight = 960;
    const float IconRadius = 56;

    /// <summary>Every picture the catalogue names, by file name.</summary>
    public static PictureCache ForCatalog(IEnumerable<PartnerGame> games)
    {
        var drawers = new Dictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        foreach (var game in games)
        {
            drawers[game.IconName] = () => Icon(game.Look);
            drawers[game.LandscapeName] = () => Banner(game.Look);
            for (int index = 1; index <= PartnerGame.ScreenshotCount; index++)
            {
                int shot = index;
                drawers[game.ScreenshotName(shot)] = () => Screenshot(game.Look, shot);
            }
        }
        return new PictureCache(drawers);
    }

    /// <summary>A rounded tile, as launchers show icons.</summary>
    public static byte[] Icon(GameLook look) => Picture.Draw(IconSize, IconSize, canvas =>
    {
        using (var tile = new SKRoundRect(new SKRect(0, 0, IconSize, IconSize), IconRadius))
            canvas.ClipRoundRect(tile, antialias: true);
        using var painter = new SkiaGamePainter(canvas);
        GameArt.Icon(painter, look, IconSize);
    });

    public static byte[] Banner(GameLook look) => Picture.Draw(BannerWidth, BannerHeight, canvas =>
    {
        using var painter = new SkiaGamePainter(canvas);
        GameArt.Banner(painter, look, BannerWidth, BannerHeight);
    });

    /// <summary>The store page's screenshot number <paramref name="index"/>, counted from 1.</summary>
    public static byte[] Screenshot(GameLook look, int index) => Picture.Draw(ScreenshotWidth, ScreenshotHeight, canvas =>
    {
        using var painter = new SkiaGamePainter(canvas);
        GameArt.Screenshot(painter, look, index - 1, ScreenshotWidth, ScreenshotHeight);
    });
}
