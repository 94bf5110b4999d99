/*
 * Checks that a mesh remembers which part of its vertices and normals was edited, so that just
 * that part needs sending to the graphics card. Each Take call returns the range gathered since
 * the last one as start and count.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public sealed class MeshChangeRangeTests
{
    [Fact]
    public void MovedVertices_AreTheOnlyOnesToStream_AndTheirNormalsMatchAFullRecalculation()
    {
        var mesh = MeshFactory.Plane(2f, 2f, 8, 8);
        var full = mesh.Clone();
        // A new mesh may count as wholly changed; taking that first leaves just the edits below.
        mesh.TakeVertexChanges();
        mesh.TakeNormalChanges();

        foreach (int i in new[] { 30, 31, 40 })
        {
            var moved = mesh.Vertices[i] + new Vector3(0f, 0.3f, 0f);
            mesh.SetVertex(i, moved);
            full.SetVertex(i, moved);
        }

        mesh.RecalculateNormals(30, 11);
        full.RecalculateNormals();

        // The range is one unbroken run: edits at 30, 31 and 40 give 40 - 30 + 1 = 11 vertices,
        // with the untouched ones between them included.
        Assert.Equal((30, 11), mesh.TakeVertexChanges());
        Assert.Equal((30, 11), mesh.TakeNormalChanges());
        for (int i = 30; i <= 40; i++)
        {
            Assert.True(Vector3.Distance(full.Normals[i], mesh.Normals[i]) < 1e-5f, $"normal {i}");
        }
    }

    [Fact]
    public void AWholeBufferEdit_StreamsEverything()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        mesh.TakeVertexChanges();
        mesh.SetVertex(3, Vector3.Zero);
        // Direct access to the buffer can change any vertex, so it widens the range from vertex 3
        // to all of them.
        mesh.EditVertices();
        Assert.Equal((0, mesh.VertexCount), mesh.TakeVertexChanges());
    }
}
