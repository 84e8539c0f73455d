namespace Plumbrook.Platform;

/// <summary>
/// A box that the navigation mesh carves out of the floor while the obstacle is enabled: its footprint is
/// the box in world space, seen from above.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    internal static readonly List<NavMeshObstacle> enabledObstacles = new();

    /// <summary>Counts obstacles appearing and going, so the floor knows when to rebuild.</summary>
    internal static int version;

    /// <summary>The box in the object's own space.</summary>
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public Bounds worldBounds => new Bounds(center, size).Transformed(transform.localToWorldMatrix);

    protected internal override void OnEnable()
    {
        enabledObstacles.Add(this);
        version++;
    }

    protected internal override void OnDisable()
    {
        enabledObstacles.Remove(this);
        version++;
    }
}
