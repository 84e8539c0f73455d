/// <summary>The theme's pictures, drawn in code so the app needs no files: the diamond, the coin and the lock.</summary>
public static class ThemeIcons
{
    const int Size = 64;

    public static readonly Sprite Diamond = DrawDiamond();
    public static readonly Sprite Coin = DrawCoin();
    public static readonly Sprite Lock = DrawLock();

    /// <summary>A faceted gem: a crown over a point, lit from the left.</summary>
    static Sprite DrawDiamond()
    {
        var texture = new Texture2D(Size, Size) { name = "diamond" };
        var light = new Color(0.55f, 0.85f, 1f);
        var dark = new Color(0.16f, 0.55f, 0.86f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size - 0.5f, v = (y + 0.5f) / Size;
                bool inside = v < 0.33f ? MathF.Abs(u) < 0.3f + v * 0.6f && v > 0.08f : MathF.Abs(u) < 0.5f * (1 - (v - 0.33f) / 0.6f);
                if (!inside) continue;
                var c = u < 0 ? light : dark;
                if (v < 0.33f) c = Color.Lerp(c, Color.white, 0.35f);
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A gold coin with a darker rim and a lighter face, edges smoothed over one pixel.</summary>
    static Sprite DrawCoin()
    {
        var texture = new Texture2D(Size, Size) { name = "coin" };
        var rim = new Color(0.78f, 0.52f, 0.05f);
        var face = Theme.Coin;
        var shine = new Color(1f, 0.86f, 0.45f);
        float r = Size / 2f - 3;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(r + 0.5f - d, 0, 1);
                if (coverage <= 0) continue;
                var c = d > r * 0.78f ? rim : Color.Lerp(shine, face, Math.Clamp((dx + dy) / r * 0.5f + 0.5f, 0, 1));
                c.a = coverage;
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A padlock in the muted ink: a round shackle over a rounded body with a keyhole, edges smoothed.</summary>
    static Sprite DrawLock()
    {
        var texture = new Texture2D(Size, Size) { name = "lock" };
        var ink = Theme.Muted;
        const float left = 12, right = Size - 12, top = 28, bottom = Size - 6, radius = 7;
        const float shackleX = Size / 2f, shackleY = 26, shackleOuter = 16, shackleInner = 10;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance outside the body's rounded rectangle (negative inside).
                float qx = MathF.Max(MathF.Max(left + radius - px, px - (right - radius)), 0);
                float qy = MathF.Max(MathF.Max(top + radius - py, py - (bottom - radius)), 0);
                float body = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float dx = px - shackleX, dy = py - shackleY, d = MathF.Sqrt(dx * dx + dy * dy);
                float shackle = py <= shackleY + 4 ? MathF.Max(d - shackleOuter, shackleInner - d)
                    : MathF.Min(MathF.Abs(px - (shackleX - 13)), MathF.Abs(px - (shackleX + 13))) - 3;
                float keyhole = MathF.Sqrt((px - shackleX) * (px - shackleX) + (py - 43) * (py - 43)) - 4.5f;
                float coverage = Math.Clamp(0.5f - MathF.Min(body, shackle), 0, 1) * Math.Clamp(keyhole + 0.5f, 0, 1);
                if (coverage <= 0) continue;
                var c = ink;
                c.a = coverage;
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
