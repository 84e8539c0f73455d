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
        var rgba = new byte[IconSize * IconSize * 4];
        uint shade = Mix(color, 0x000000, 0.3);
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
                if (InsideRoundedSquare(x, y))
                    Set(rgba, IconSize, x, y, y >= IconSize - 20 ? shade : color);
        DrawEmblem(rgba, IconSize, IconSize, emblem, IconSize / 2, IconSize / 2 - 6, 34, 0xFFFFFF);
        return PngEncoder.Encode(IconSize, IconSize, rgba);
    }

    public static byte[] Banner(uint color, Emblem emblem)
    {
        var rgba = new byte[BannerWidth * BannerHeight * 4];
        uint sky = Mix(color, 0xFFFFFF, 0.7), ground = Mix(color, 0x000000, 0.55);
        for (int y = 0; y < BannerHeight; y++)
        {
            uint row = y >= GroundTop ? ground : Mix(sky, color, (double)y / GroundTop);
            for (int x = 0; x < BannerWidth; x++)
                Set(rgba, BannerWidth, x, y, row);
        }
        DrawEmblem(rgba, BannerWidth, BannerHeight, emblem, BannerWidth / 3, GroundTop - 60, 56, 0xFFFFFF);
        return PngEncoder.Encode(BannerWidth, BannerHeight, rgba);
    }

    static void DrawEmblem(byte[] rgba, int width, int height, Emblem emblem, int cx, int cy, int r, uint color)
    {
        for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++)
                if (Covers(emblem, x - cx, y - cy, r))
                    Set(rgba, width, x, y, color);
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

    static bool InsideRoundedSquare(int x, int y)
    {
        int cx = Math.Clamp(x, IconRadius, IconSize - 1 - IconRadius), cy = Math.Clamp(y, IconRadius, IconSize - 1 - IconRadius);
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= IconRadius * IconRadius;
    }

    static void Set(byte[] rgba, int width, int x, int y, uint color)
    {
        int i = (y * width + x) * 4;
        rgba[i] = (byte)(color >> 16);
        rgba[i + 1] = (byte)(color >> 8);
        rgba[i + 2] = (byte)color;
        rgba[i + 3] = 0xFF;
    }

    static uint Mix(uint color, uint other, double share)
    {
        uint Channel(int shift) =>
            (uint)Math.Round(((color >> shift) & 0xFF) * (1 - share) + ((other >> shift) & 0xFF) * share) << shift;
        return Channel(16) | Channel(8) | Channel(0);
    }
}
