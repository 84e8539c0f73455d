namespace Plumbrook.PartnerGames;

/// <summary>A colour with alpha, 0–255 per channel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgb White = new(255, 255, 255), Black = new(0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgb Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>This colour moved <paramref name="share"/> of the way towards <paramref name="other"/>.</summary>
    public Rgb Mix(Rgb other, float share)
    {
        static byte Channel(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * Math.Clamp(t, 0, 1));
        return new Rgb(Channel(R, other.R, share), Channel(G, other.G, share), Channel(B, other.B, share), Channel(A, other.A, share));
    }

    public Rgb Fade(float alpha) => this with { A = (byte)MathF.Round(A * Math.Clamp(alpha, 0, 1)) };

    public uint ToHex() => (uint)(R << 16 | G << 8 | B);
}
