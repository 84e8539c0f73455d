using Plumbrook.PartnerGames;
using SkiaSharp;

namespace Plumbrook.Services.Pictures;

/// <summary>The app's colours, so the pictures the services draw look like the screens that show them.</summary>
internal static class Palette
{
    public static readonly SKColor Primary = new(0x1F, 0x7A, 0x6D);
    public static readonly SKColor PrimaryLight = new(0xE1, 0xF0, 0xEC);
    public static readonly SKColor Accent = new(0xE4, 0x57, 0x2E);
    public static readonly SKColor Ink = new(0x22, 0x26, 0x2E);
    public static readonly SKColor Muted = new(0x6B, 0x72, 0x80);
    public static readonly SKColor Paper = new(0xF4, 0xEF, 0xE7);
    public static readonly SKColor Card = SKColors.White;
    public static readonly SKColor Track = new(0xE5, 0xE1, 0xDA);

    public static SKColor FromRgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary><paramref name="color"/> moved <paramref name="share"/> of the way towards <paramref name="other"/>.</summary>
    public static SKColor Mix(SKColor color, SKColor other, float share)
    {
        byte Channel(byte a, byte b) => (byte)Math.Round(a + (b - a) * share);
        return new SKColor(Channel(color.Red, other.Red), Channel(color.Green, other.Green), Channel(color.Blue, other.Blue));
    }

    /// <summary>Ink or white, whichever reads better on <paramref name="background"/>.</summary>
    public static SKColor TextOn(SKColor background) => Contrast(SKColors.White, background) >= Contrast(Ink, background) ? SKColors.White : Ink;

    /// <summary>The contrast ratio of two colours, from 1 (none) to 21.</summary>
    public static double Contrast(SKColor a, SKColor b) =>
        GameArt.Contrast(new Rgb(a.Red, a.Green, a.Blue), new Rgb(b.Red, b.Green, b.Blue));
}
