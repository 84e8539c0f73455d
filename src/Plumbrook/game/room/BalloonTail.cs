/// <summary>The balloon's tail: a white triangle pointing down, its edges smoothed over one pixel.</summary>
public static class BalloonTail
{
    const int Width = 48, Height = 36;

    public static readonly Sprite Sprite = Draw();

    static Sprite Draw()
    {
        var texture = new Texture2D(Width, Height) { name = "balloon tail" };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Rows from the top: full width at the panel's edge, narrowing to the tip.
                float half = Width / 2f * (1 - (y + 0.5f) / Height);
                float coverage = Math.Clamp(half - MathF.Abs(x + 0.5f - Width / 2f) + 0.5f, 0, 1);
                texture.SetPixel(x, y, new Color(1, 1, 1, coverage));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 1f));
    }
}
