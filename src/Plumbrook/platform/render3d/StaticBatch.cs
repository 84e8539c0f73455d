namespace Plumbrook.Platform;

/// <summary>
/// Draws the opaque lit renderers below its object as one mesh, each part in its material's colour, instead
/// of one draw each: for pieces whose parts neither move nor switch on and off on their own. The parts are
/// gathered on first draw; the object itself may move and switch on and off. Renderers that are see-through,
/// unlit or on another layer are drawn on their own as before.
/// </summary>
public sealed class StaticBatch : Component
{
    Mesh? combined;

    internal Mesh Combined => combined ??= Gather();

    /// <summary>The colour the batch's vertices carry; the material only adds the shading.</summary>
    internal static readonly Material material = Material.Lit(Color.white);

    Mesh Gather()
    {
        var parts = new List<(Mesh, Matrix4x4, Color32)>();
        foreach (var renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Batches(renderer) || renderer.mesh is not { } mesh) continue;
            parts.Add((mesh, ToBatch(renderer.transform), renderer.sharedMaterial!.color));
            renderer.batch = this;
        }
        return Mesh.Combine(parts);
    }

    /// <summary>
    /// A part's place relative to the batch's own object, built from the local matrices in between rather than by
    /// inverting the object's world matrix, which a piece popping in at scale 0 makes impossible.
    /// </summary>
    Matrix4x4 ToBatch(Transform part)
    {
        var relative = Matrix4x4.Identity;
        for (var t = part; t != null && t != transform; t = t.parent) relative *= t.localMatrix;
        return relative;
    }

    bool Batches(MeshRenderer renderer) =>
        renderer.enabled && renderer.gameObject.layer == gameObject.layer && renderer.sharedMaterial is { shader.lit: true } m &&
        m.color.a >= 1f;
}
