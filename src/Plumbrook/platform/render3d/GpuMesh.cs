/*
 * Copies a mesh's arrays into raylib buffers, uploads them and caches the handle in mesh.gpu,
 * which later calls return until GraphicsDevice.generation changes and the mesh is uploaded anew.
 */
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>A mesh's vertex buffers on the GPU, made once per context on first draw.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh handle;
    public int generation;

    public static unsafe Raylib_cs.Mesh For(Mesh mesh)
    {
        if (mesh.gpu is { } uploaded && uploaded.generation == GraphicsDevice.generation) return uploaded.handle;
        if (mesh.vertices.Length > ushort.MaxValue)
            throw new InvalidOperationException($"the mesh {mesh.name} has {mesh.vertices.Length} vertices; at most {ushort.MaxValue} can be drawn");
        var handle = new Raylib_cs.Mesh(mesh.vertices.Length, mesh.triangles.Length / 3);
        handle.AllocVertices();
        handle.AllocNormals();
        handle.AllocIndices();
        if (mesh.colors != null)
        {
            handle.AllocColors();
            mesh.colors.AsSpan().CopyTo(new Span<Color32>(handle.Colors, mesh.colors.Length));
        }
        mesh.vertices.AsSpan().CopyTo(new Span<Vector3>(handle.Vertices, mesh.vertices.Length));
        mesh.normals.AsSpan().CopyTo(new Span<Vector3>(handle.Normals, mesh.normals.Length));
        // Indices are 16-bit here. Mesh's constructor checked that each lies below the vertex
        // count, capped above at 65535, so the largest, 65534, survives the cast.
        for (int i = 0; i < mesh.triangles.Length; i++) handle.Indices[i] = (ushort)mesh.triangles[i];
        // The upload writes the GPU buffer ids into the handle, so it must come before the handle
        // is cached; false asks for static buffers.
        Rl.UploadMesh(ref handle, false);
        mesh.gpu = new GpuMesh { handle = handle, generation = GraphicsDevice.generation };
        return handle;
    }
}
