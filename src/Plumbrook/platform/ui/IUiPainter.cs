namespace Plumbrook.Platform;

/// <summary>What the UI asks of a renderer: rectangles, polygons, pictures and a clip, all in screen pixels.</summary>
internal interface IUiPainter
{
    void FillRect(Rect screen, Color color, float cornerRadius);

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of a texture (origin top left) into a screen rectangle,
    /// tinted; <paramref name="skew"/> shifts the top edge right by that fraction of the height (slanted text).
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew);

    /// <summary>A convex outline of screen points, filled.</summary>
    void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color);

    /// <summary>A rectangle fading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradient(Rect screen, Color top, Color bottom);

    /// <summary>Limits drawing to a screen rectangle, or lifts the limit.</summary>
    void SetClip(Rect clip, bool enabled);
}
