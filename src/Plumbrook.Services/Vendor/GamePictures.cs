using Plumbrook.Services.Payout;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Draws each partner game's icon (a rounded tile in its colour with its emblem) and landscape banner (a sky fading
/// into its colour over dark ground, the emblem standing on it). Made once at start and served from memory.
/// </summary>
internal static class GamePictures
{
    const int IconSize = 128, IconRadius = 24;
    const int BannerWidth = 480, BannerHeight = 270, GroundTop = 200;

    /// <summary>Every picture the catalogue names, by file name.</summary>
    public static IReadOnlyDictionary<string, byte[]> ForCatalog(IEnumerable<PartnerGame> games)
    {
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var game in games)
        {
            pictures[game.IconName] = Icon(game.Color, game.Emblem);
            pictures[game.LandscapeName] = Banner(game.Color, game.Emblem);
        }
        return pictures;
    }

    public static byte[] Icon(uint color, Emblem emblem)
    {
        var canvas = new Canvas(IconSize, IconSize);
        uint shade = Canvas.Mix(color, 0x000000, 0.3);
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
                if (Canvas.InsideRoundedRect(x, y, IconSize, IconSize, IconRadius))
                    canvas.Set(x, y, y >= IconSize - 20 ? shade : color);
        DrawEmblem(canvas, emblem, IconSize / 2, IconSize / 2 - 6, 34, 0xFFFFFF);
        return canvas.ToPng();
    }

    public static byte[] Banner(uint color, Emblem emblem)
    {
        var canvas = new Canvas(BannerWidth, BannerHeight);
        uint sky = Canvas.Mix(color, 0xFFFFFF, 0.7), ground = Canvas.Mix(color, 0x000000, 0.55);
        for (int y = 0; y < BannerHeight; y++)
        {
            uint row = y >= GroundTop ? ground : Canvas.Mix(sky, color, (double)y / GroundTop);
            canvas.Fill(0, y, BannerWidth, 1, row);
        }
        DrawEmblem(canvas, emblem, BannerWidth / 3, GroundTop - 60, 56, 0xFFFFFF);
        return canvas.ToPng();
    }

    static void DrawEmblem(Canvas canvas, Emblem emblem, int cx, int cy, int r, uint color)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (Covers(emblem, x - cx, y - cy, r))
                    canvas.Set(x, y, color);
    }

    /// <summary>Whether the emblem of radius <paramref name="r"/> covers the point (dx, dy) from its centre.</summary>
    static bool Covers(Emblem emblem, int dx, int dy, int r)
    {
        int squared = dx * dx + dy * dy, bar = r / 3;
        return emblem switch
        {
            Emblem.Circle => squared <= r * r,
            Emblem.Ring => squared <= r * r && squared >= (r - bar) * (r - bar),
            Emblem.Diamond => Math.Abs(dx) + Math.Abs(dy) <= r,
            Emblem.Square => Math.Abs(dx) <= r * 3 / 4 && Math.Abs(dy) <= r * 3 / 4,
            // Apex at the top, base at the bottom: the half-width grows with the distance from the apex.
            Emblem.Triangle => dy <= r * 3 / 4 && 2 * Math.Abs(dx) <= dy + r,
            Emblem.Cross => (Math.Abs(dx) <= bar / 2 + 1 || Math.Abs(dy) <= bar / 2 + 1) && Math.Max(Math.Abs(dx), Math.Abs(dy)) <= r,
            _ => false,
        };
    }
}
