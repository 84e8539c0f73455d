/// <summary>A rectangle on one surface: floor X and Z, the left wall's Z and height, the right wall's X and height.</summary>
public readonly record struct SurfaceArea(Vector2 min, Vector2 max)
{
    /// <summary>A little less than a millimetre, so pieces that only touch do not count as overlapping.</summary>
    const float Slack = 0.001f;

    public static SurfaceArea Of(Bounds box, RoomSurface surface) => surface switch
    {
        RoomSurface.Floor => new(new(box.min.X, box.min.Z), new(box.max.X, box.max.Z)),
        RoomSurface.LeftWall => new(new(box.min.Z, box.min.Y), new(box.max.Z, box.max.Y)),
        _ => new(new(box.min.X, box.min.Y), new(box.max.X, box.max.Y)),
    };

    public bool Overlaps(SurfaceArea other) =>
        min.X < other.max.X - Slack && other.min.X < max.X - Slack && min.Y < other.max.Y - Slack && other.min.Y < max.Y - Slack;

    public bool IsInside(SurfaceArea outer) =>
        min.X >= outer.min.X - Slack && min.Y >= outer.min.Y - Slack && max.X <= outer.max.X + Slack && max.Y <= outer.max.Y + Slack;
}
