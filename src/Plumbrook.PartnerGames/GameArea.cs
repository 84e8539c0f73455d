namespace Plumbrook.PartnerGames;

/// <summary>A rectangle in a game's world units: what a view shows, which may reach past the playing field.</summary>
public readonly record struct GameArea(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>
    /// How a target of <paramref name="width"/> × <paramref name="height"/> pixels shows the square field whole:
    /// scaled to fit and centred, the view reaching past the field on the longer side.
    /// </summary>
    public static GameArea Fit(float width, float height, out float scale, out float offsetX, out float offsetY)
    {
        scale = MathF.Min(width, height) / MiniGame.FieldSize;
        float viewWidth = width / scale, viewHeight = height / scale;
        var view = new GameArea((MiniGame.FieldSize - viewWidth) / 2, (MiniGame.FieldSize - viewHeight) / 2, viewWidth, viewHeight);
        offsetX = -view.X * scale;
        offsetY = -view.Y * scale;
        return view;
    }
}
