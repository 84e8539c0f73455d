/*
 * Computes a landscape pixel by pixel, with row 0 as the top of the sky, and wraps it in a sprite;
 * nothing is cached, so each call builds a new texture.
 */
namespace Plumbrook;

/// <summary>The gallery's pictures, drawn in code so the gallery needs no files.</summary>
internal static class GalleryPictures
{
    /// <summary>A small landscape: sky, sun and hills.</summary>
    public static Sprite Landscape()
    {
        const int w = 320, h = 200;
        var texture = new Texture2D(w, h) { name = "landscape" };
        var skyTop = new Color(0.45f, 0.72f, 0.93f);
        var skyLow = new Color(0.99f, 0.86f, 0.7f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The cast keeps the division fractional; in integers y / h would be 0 on every
                // row.
                var c = Color.Lerp(skyTop, skyLow, y / (float)h);
                float dx = x - 230, dy = y - 70;
                if (dx * dx + dy * dy < 30 * 30) c = new Color(1f, 0.8f, 0.3f);
                // The far ridge stays within rows 112 to 148 and the near one within 141 to 169,
                // so where they cross the later near test wins.
                float far = 130 + 18 * MathF.Sin(x / 35f);
                float near = 155 + 14 * MathF.Sin(x / 22f + 1.3f);
                if (y > far) c = new Color(0.42f, 0.66f, 0.45f);
                if (y > near) c = new Color(0.27f, 0.52f, 0.33f);
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }
}
