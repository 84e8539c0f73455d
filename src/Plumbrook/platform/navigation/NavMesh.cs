namespace Plumbrook.Platform;

/// <summary>
/// The walkable floor of the scene, built by a <see cref="NavMeshSurface"/>, and path finding on it.
/// </summary>
public static class NavMesh
{
    internal static NavMeshGrid? grid;

    /// <summary>Counts rebuilds, so agents know when to find their paths again.</summary>
    public static int version { get; private set; }

    internal static void Publish(NavMeshGrid? built)
    {
        grid = built;
        version++;
    }

    internal static void Reset()
    {
        grid = null;
        version++;
        NavMeshObstacle.enabledObstacles.Clear();
        NavMeshObstacle.version++;
    }

    /// <summary>
    /// Finds a path over the floor from <paramref name="source"/> to <paramref name="target"/> into
    /// <paramref name="path"/>. An unreachable target gives a partial path to the nearest reachable point.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        path.ClearCorners();
        if (grid == null) return false;
        grid.FindPath(source, target, path);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Whether the point lies on walkable floor (its height is not checked).</summary>
    public static bool IsWalkable(Vector3 point) => grid != null && grid.IsWalkable(point);
}
