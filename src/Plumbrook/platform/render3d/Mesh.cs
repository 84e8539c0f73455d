namespace Plumbrook.Platform;

/// <summary>
/// Triangles with a normal per vertex. The built-in shapes are unit sized and centred on the origin; they are
/// shared, so treat them as read-only and build a new mesh (for example with <see cref="Combine"/>) to change one.
/// </summary>
public sealed class Mesh
{
    // Enough for smooth outlines at the room's size; every triangle costs the software renderer time.
    const int RoundSegments = 16;

    const int SmallSegments = 8;

    static Mesh? box, cylinder, sphere, plane, smallCylinder, smallSphere;

    public string name = "";

    public Vector3[] vertices { get; }
    public Vector3[] normals { get; }
    public int[] triangles { get; }

    /// <summary>A colour per vertex that tints the material's colour; none means white.</summary>
    public Color32[]? colors { get; }

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds bounds { get; }

    /// <summary>The uploaded copy; made on first draw, on the main thread.</summary>
    internal GpuMesh? gpu;

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex is needed", nameof(normals));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex is needed", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes of indices", nameof(triangles));
        foreach (int index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentException($"index {index} has no vertex", nameof(triangles));
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
        this.colors = colors;
        bounds = BoundsOf(vertices);
    }

    /// <summary>A cube of side 1.</summary>
    public static Mesh Box => box ??= BuildBox();

    /// <summary>A cylinder of diameter 1 and height 1 standing on the Y axis.</summary>
    public static Mesh Cylinder => cylinder ??= Frustum(0.5f, 0.5f, RoundSegments);

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere ??= BuildSphere(RoundSegments, RoundSegments / 2);

    /// <summary>The cylinder with fewer sides, for parts too small on screen to show their facets.</summary>
    public static Mesh SmallCylinder => smallCylinder ??= Frustum(0.5f, 0.5f, SmallSegments);

    /// <summary>The sphere with fewer facets, for parts too small on screen to show them.</summary>
    public static Mesh SmallSphere => smallSphere ??= BuildSphere(SmallSegments, SmallSegments / 2);

    /// <summary>A square of side 1 in the XZ plane, facing up.</summary>
    public static Mesh Plane => plane ??= BuildPlane();

    /// <summary>A cone cut flat at the top (a lamp shade, a pot), height 1, on the Y axis.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, int segments = RoundSegments)
    {
        var b = new MeshBuilder();
        float slope = bottomRadius - topRadius; // outward lean of the side normal per unit of height
        for (int i = 0; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(dir * bottomRadius + new Vector3(0, -0.5f, 0), normal);
            b.Vertex(dir * topRadius + new Vector3(0, 0.5f, 0), normal);
            if (i > 0) b.Quad(2 * i - 2, 2 * i, 2 * i + 1, 2 * i - 1);
        }
        Cap(b, bottomRadius, -0.5f, segments);
        Cap(b, topRadius, 0.5f, segments);
        return b.Build();
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments)
    {
        if (radius <= 0) return;
        var normal = new Vector3(0, MathF.Sign(y), 0);
        int centre = b.Vertex(new Vector3(0, y, 0), normal);
        for (int i = 0; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            int v = b.Vertex(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius), normal);
            if (i > 0) b.Triangle(centre, v - 1, v);
        }
    }

    /// <summary>One mesh holding all the parts, each moved by its matrix.</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts) Append(b, mesh, transform, null);
        return b.Build();
    }

    /// <summary>One mesh holding all the parts, each moved by its matrix and painted in its colour.</summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color32 color)> parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform, color) in parts) Append(b, mesh, transform, color);
        return b.Build();
    }

    static void Append(MeshBuilder b, Mesh mesh, Matrix4x4 transform, Color32? color)
    {
        {
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = b.vertexCount;
            for (int i = 0; i < mesh.vertices.Length; i++)
                b.Vertex(Vector3.Transform(mesh.vertices[i], transform),
                    Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], normalMatrix)), color ?? mesh.colors?[i]);
            for (int i = 0; i < mesh.triangles.Length; i += 3)
                b.Triangle(first + mesh.triangles[i], first + mesh.triangles[i + 1], first + mesh.triangles[i + 2]);
        }
    }

    static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face, so its four corners are n/2 ± u/2 ± v/2.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.vertexCount;
            b.Vertex((n - u - v) * 0.5f, n);
            b.Vertex((n + u - v) * 0.5f, n);
            b.Vertex((n + u + v) * 0.5f, n);
            b.Vertex((n - u + v) * 0.5f, n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }
        return b.Build();
    }

    static Mesh BuildSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Vertex(n * 0.5f, n);
                if (r > 0 && s > 0)
                {
                    int row = (segments + 1) * r, above = row - (segments + 1);
                    b.Quad(above + s - 1, above + s, row + s, row + s - 1);
                }
            }
        }
        return b.Build();
    }

    static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b.Build();
    }

    static Bounds BoundsOf(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var result = new Bounds(points[0], Vector3.Zero);
        foreach (var p in points) result.Encapsulate(p);
        return result;
    }
}
