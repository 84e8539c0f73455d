namespace Plumbrook.Platform;

/// <summary>
/// Builds the navigation mesh for a rectangle of floor around its object, at the object's height, with the
/// footprints of the enabled <see cref="NavMeshObstacle"/>s carved out. It rebuilds in the frame after an
/// obstacle appears or goes, so new furniture is walked around at once.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    readonly List<Bounds> footprints = new();
    int builtVersion = -1;

    /// <summary>The floor's width (X) and depth (Z) in world units.</summary>
    public Vector2 size = new(10, 10);

    public float cellSize = 0.1f;

    /// <summary>How far the agents' bodies reach from their centre; paths keep this far from walls and furniture.</summary>
    public float agentRadius = 0.25f;

    protected internal override void OnEnable() => BuildNavMesh();

    protected internal override void Update()
    {
        if (builtVersion != NavMeshObstacle.version) BuildNavMesh();
    }

    protected internal override void OnDisable() => NavMesh.Publish(null);

    public void BuildNavMesh()
    {
        footprints.Clear();
        foreach (var obstacle in NavMeshObstacle.enabledObstacles)
            if (obstacle.gameObject.isLive) footprints.Add(obstacle.worldBounds);
        NavMesh.Publish(new NavMeshGrid(transform.position, size, cellSize, agentRadius, footprints));
        builtVersion = NavMeshObstacle.version;
    }
}
