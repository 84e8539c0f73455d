namespace Plumbrook.Services.Payout;

/// <summary>An RGBA picture drawn pixel by pixel in 0xRRGGBB colours and written out as PNG; points outside it are ignored.</summary>
internal sealed class Canvas(int width, int height)
{
    readonly byte[] rgba = new byte[width * height * 4];

    public int Width => width;

    public int Height => height;

    public void Set(int x, int y, uint color)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return;
        int i = (y * width + x) * 4;
        rgba[i] = (byte)(color >> 16);
        rgba[i + 1] = (byte)(color >> 8);
        rgba[i + 2] = (byte)color;
        rgba[i + 3] = 0xFF;
    }

    public void Fill(int left, int top, int w, int h, uint color)
    {
        for (int y = top; y < top + h; y++)
            for (int x = left; x < left + w; x++)
                Set(x, y, color);
    }

    public byte[] ToPng() => PngEncoder.Encode(width, height, rgba);

    /// <summary><paramref name="color"/> moved <paramref name="share"/> of the way towards <paramref name="other"/>, channel by channel.</summary>
    public static uint Mix(uint color, uint other, double share)
    {
        uint Channel(int shift) =>
            (uint)Math.Round(((color >> shift) & 0xFF) * (1 - share) + ((other >> shift) & 0xFF) * share) << shift;
        return Channel(16) | Channel(8) | Channel(0);
    }

    /// <summary>Whether the pixel lies inside a <paramref name="w"/>×<paramref name="h"/> rectangle at the origin with corners of <paramref name="radius"/>.</summary>
    public static bool InsideRoundedRect(int x, int y, int w, int h, int radius)
    {
        int cx = Math.Clamp(x, radius, w - 1 - radius), cy = Math.Clamp(y, radius, h - 1 - radius);
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }
}
