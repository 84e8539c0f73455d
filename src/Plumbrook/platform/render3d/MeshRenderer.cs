namespace Plumbrook.Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh => gameObject.GetComponent<MeshFilter>()?.mesh;

    public override Bounds bounds
    {
        get
        {
            var world = transform.localToWorldMatrix;
            return mesh is { } m ? m.bounds.Transformed(world) : new Bounds(world.Translation, Vector3.Zero);
        }
    }
}
