/// <summary>The box a piece of furniture takes up, from its shapes.</summary>
public static class Footprint
{
    /// <summary>
    /// The box of the piece's shapes in its own space; see-through patches (shadows, light on the floor) do not
    /// count. Each shape's box goes straight into the piece's space, so a turned piece is not widened twice.
    /// </summary>
    public static Bounds Local(GameObject piece)
    {
        Matrix4x4.Invert(piece.transform.localToWorldMatrix, out var toLocal);
        Bounds? local = null;
        foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.sharedMaterial is { color.a: < 1f }) continue;
            if (renderer.mesh is not { } mesh) continue;
            var box = mesh.bounds.Transformed(renderer.transform.localToWorldMatrix * toLocal);
            if (local is { } grown) { grown.Encapsulate(box); local = grown; }
            else local = box;
        }
        return local ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }
}
