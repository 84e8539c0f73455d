namespace Plumbrook.Platform;

/// <summary>A half-line from an origin along a unit direction, as a camera casts it through a screen point.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the plane of points whose <paramref name="axis"/> coordinate is <paramref name="value"/>.</summary>
    public bool HitsPlane(int axis, float value, out Vector3 point)
    {
        float along = direction[axis];
        point = default;
        if (MathF.Abs(along) < 1e-6f) return false;
        float distance = (value - origin[axis]) / along;
        if (distance < 0) return false;
        point = GetPoint(distance);
        return true;
    }

    /// <summary>The distance along the ray at which it enters the box (the slab test); false when it misses.</summary>
    public bool Hits(Bounds box, out float distance)
    {
        float near = 0, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = box.min[axis], hi = box.max[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) { distance = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) { distance = 0; return false; }
        }
        distance = near;
        return true;
    }
}
