/*
 * Draws the catalogue's pictures through one in-memory cache, saves each under its own name, then
 * reuses the encoded banners and icons to compose the contact sheet, one row per game.
 */
using Plumbrook.Services.Pictures;
using SkiaSharp;

namespace Plumbrook.Services.Vendor;

/// <summary>Writes every catalogue game's pictures into a directory, with a contact sheet of banners and icons, to look at.</summary>
internal static class PartnerPictureSheet
{
    /// <summary>
    /// Banners appear at half size, 270 pixels high, so a row takes 294 with its gap of 24.
    /// </summary>
    const int Row = BannerShown + 24, BannerShown = GamePictures.BannerHeight / 2;

    public static int Write(string directory)
    {
        Directory.CreateDirectory(directory);
        var pictures = GamePictures.ForCatalog(PartnerCatalog.Games);
        foreach (var game in PartnerCatalog.Games)
            foreach (var name in game.ScreenshotNames.Prepend(game.LandscapeName).Prepend(game.IconName))
                File.WriteAllBytes(Path.Combine(directory, name), pictures.Get(name)!);
        var games = PartnerCatalog.Games;
        // A half-width banner, a full-size icon and three gaps of 24: 480 + 256 + 72 = 808.
        int width = GamePictures.BannerWidth / 2 + GamePictures.IconSize + 72;
        var sheet = Picture.Draw(width, Row * games.Count + 24, canvas =>
        {
            canvas.Clear(Palette.Paper);
            for (int i = 0; i < games.Count; i++)
            {
                using var banner = SKImage.FromEncodedData(pictures.Get(games[i].LandscapeName)!);
                using var icon = SKImage.FromEncodedData(pictures.Get(games[i].IconName)!);
                float top = 24 + i * Row;
                canvas.DrawImage(banner, new SKRect(24, top, 24 + GamePictures.BannerWidth / 2, top + BannerShown), new SKSamplingOptions(SKCubicResampler.Mitchell));
                float left = 48 + GamePictures.BannerWidth / 2;
                // The 7 centres the icon beside the banner: (270 - 256) / 2.
                canvas.DrawImage(icon, new SKRect(left, top + 7, left + GamePictures.IconSize, top + 7 + GamePictures.IconSize), SKSamplingOptions.Default);
            }
        });
        File.WriteAllBytes(Path.Combine(directory, "contact-sheet.png"), sheet);
        Console.WriteLine($"{directory}: {games.Count} games' pictures and contact-sheet.png");
        // Serves as the exit status; failures surface as exceptions instead.
        return 0;
    }
}
