/*
 * Describes a rectangle by its corner and size, deriving edges, centre and corners on demand.
 * Sizes are not normalised or checked, and a negative one is meaningful: RaylibPainter passes a
 * negative source height to flip a picture. Contains, Overlaps and Intersect compare edges
 * directly and so expect non-negative sizes. Equality is exact, without tolerance.
 */
using System.Globalization;
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>An axis-aligned rectangle; on screen the origin is the top left and y grows downwards.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    /// <summary>
    /// Swapped edges are not reordered; they give a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;

    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);

    /// <summary>
    /// Left and top edges count as inside, right and bottom do not, so a point on the border of two
    /// adjoining rectangles belongs to one.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>
    /// Strict comparisons mean that touching is not overlapping: spans 0..10 and 10..15 fail.
    /// </summary>
    public bool Overlaps(Rect other) =>
        other.x < x + width && other.x + other.width > x && other.y < y + height && other.y + other.height > y;

    /// <summary>The common part of both rectangles; empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        // For (0, 0, 10, 10) and (6, 4, 10, 10) the edges become 6, 4, 10, 10, giving (6, 4, 4,
        // 6).
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 > x0 && y1 > y0 ? MinMaxRect(x0, y0, x1, y1) : new Rect(x0, y0, 0, 0);
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
