using System.Numerics;

namespace Plumbrook.PartnerGames;

/// <summary>
/// What a game's drawing asks of a renderer. Coordinates are the drawing's own units, which
/// <see cref="SetTransform"/> maps onto the target's pixels (uniformly, so nothing is stretched).
/// </summary>
public interface IGamePainter
{
    /// <summary>A point (x, y) lands on pixel (offsetX + x · scale, offsetY + y · scale).</summary>
    void SetTransform(float scale, float offsetX, float offsetY);

    void Rect(float x, float y, float width, float height, Rgb color, float radius = 0);

    void Circle(float x, float y, float radius, Rgb color);

    void Line(float x1, float y1, float x2, float y2, float width, Rgb color);

    /// <summary>A convex outline, filled.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Rgb color);

    /// <summary>A rectangle fading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void Gradient(float x, float y, float width, float height, Rgb top, Rgb bottom);

    /// <summary>One line of text with its baseline at <paramref name="baseline"/>, aligned on <paramref name="x"/>.</summary>
    void Text(string text, float x, float baseline, float size, Rgb color, TextAlign align, bool bold);

    float MeasureText(string text, float size, bool bold);
}
