namespace Plumbrook.Platform;

/// <summary>
/// A box that the navigation mesh carves out of the floor while the obstacle is enabled: its footprint is
/// the box in world space, seen from above. Moving or turning the object carves it out at its new place.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    internal static readonly List<NavMeshObstacle> enabledObstacles = new();

    /// <summary>Counts obstacles appearing, going and moving, so the floor knows when to rebuild.</summary>
    internal static int version;

    /// <summary>The box in the object's own space.</summary>
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 carvedAt;
    Quaternion carvedTurn;

    /// <summary>
    /// The box placed and turned with the object. Its scale is left out, so a piece popping in from nothing is
    /// walked around at its full size from the start.
    /// </summary>
    public Bounds worldBounds =>
        new Bounds(center, size).Transformed(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position));

    protected internal override void OnEnable()
    {
        enabledObstacles.Add(this);
        (carvedAt, carvedTurn) = (transform.position, transform.rotation);
        version++;
    }

    protected internal override void Update()
    {
        var (at, turn) = (transform.position, transform.rotation);
        if (at == carvedAt && turn == carvedTurn) return;
        (carvedAt, carvedTurn) = (at, turn);
        version++;
    }

    protected internal override void OnDisable()
    {
        enabledObstacles.Remove(this);
        version++;
    }
}
