using System.Numerics;

namespace Plumbrook.Tests.World;

public class StaticBatchTests
{
    /// <summary>
    /// A new piece of furniture pops in from scale 0, and its batch is first gathered then: the parts must keep
    /// their places, or the piece stays invisible for the rest of the run.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_batch_gathered_at_any_scale_keeps_each_part_where_it_sits_under_the_piece(float scaleAtGather)
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("Piece");
        piece.transform.localScale = new Vector3(scaleAtGather);
        var part = new GameObject("Part");
        part.transform.SetParent(piece.transform, false);
        part.transform.localPosition = new Vector3(2, 0, 0);
        part.AddComponent<MeshFilter>().mesh = Mesh.Box;
        part.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white);
        var batch = piece.AddComponent<StaticBatch>();

        var vertices = batch.Combined.vertices;

        Assert.All(vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"vertex {v}"));
        Assert.Equal(1.5f, vertices.Min(v => v.X), 3);
        Assert.Equal(2.5f, vertices.Max(v => v.X), 3);
    }
}
