using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Where a rectangle lies on the screen: its top-left corner in pixels, its size in its own units and how many
/// pixels one unit covers. Drawing and hit-testing walk the tree passing these down.
/// </summary>
internal readonly struct UIFrame
{
    public readonly Vector2 origin, size, scale;

    public UIFrame(Vector2 origin, Vector2 size, Vector2 scale)
    {
        this.origin = origin;
        this.size = size;
        this.scale = scale;
    }

    public Rect screenRect => new(origin.X, origin.Y, size.X * scale.X, size.Y * scale.Y);

    /// <summary>A screen point in this rectangle's units, measured from its top-left corner.</summary>
    public Vector2 ToLocal(Vector2 screenPoint) => (screenPoint - origin) / scale;

    public Vector2 ToScreen(Vector2 local) => origin + local * scale;
}
