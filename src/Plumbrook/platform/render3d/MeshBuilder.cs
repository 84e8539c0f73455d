namespace Plumbrook.Platform;

/// <summary>
/// Collects vertices and triangles for a mesh. Each triangle is turned to face the way its vertex normals
/// point, so shapes can be listed without minding the order of their corners.
/// </summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<int> indices = new();
    readonly List<Color32> colors = new();
    bool coloured;

    public int vertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Color32? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color ?? new Color32(255, 255, 255, 255));
        coloured |= color.HasValue;
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var wanted = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, wanted) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build() => new(positions.ToArray(), normals.ToArray(), indices.ToArray(), coloured ? colors.ToArray() : null);
}
