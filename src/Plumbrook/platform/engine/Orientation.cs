using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>Rotations from directions. Forward is negative Z and up is positive Y, as for cameras.</summary>
public static class Orientation
{
    /// <summary>The rotation that turns forward towards <paramref name="direction"/> with up as close to Y as it can be.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var forward = Vector3.Normalize(direction);
        var worldUp = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, worldUp));
        var up = Vector3.Cross(right, forward);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>A turn about the Y axis by <paramref name="degrees"/>, counter-clockwise seen from above.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>How far a rotation turns the X axis about Y, in degrees (the inverse of <see cref="Yaw"/> for turns about Y).</summary>
    public static float YawOf(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(-x.Z, x.X) * 180f / MathF.PI;
    }
}
