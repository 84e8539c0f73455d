/// <summary>Makes a piece of furniture something the character walks around.</summary>
public static class Obstacles
{
    /// <summary>Adds an obstacle as big as the piece's shapes; see-through patches (shadows, light on the floor) do not count.</summary>
    public static NavMeshObstacle Fit(GameObject piece)
    {
        Matrix4x4.Invert(piece.transform.localToWorldMatrix, out var toLocal);
        Bounds? local = null;
        foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.sharedMaterial is { color.a: < 1f }) continue;
            if (renderer.mesh is not { } mesh) continue;
            // From the shape's own box straight into the piece's space, so a turned piece is not widened twice.
            var box = mesh.bounds.Transformed(renderer.transform.localToWorldMatrix * toLocal);
            if (local is { } grown) { grown.Encapsulate(box); local = grown; }
            else local = box;
        }
        var obstacle = piece.AddComponent<NavMeshObstacle>();
        if (local is { } footprint)
        {
            obstacle.center = footprint.center;
            obstacle.size = footprint.size;
        }
        return obstacle;
    }
}
