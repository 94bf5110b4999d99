/*
 * Checks that subdividing a box brings its edges down to the given limit without moving its
 * surface, changing its bounds or blending the normals of neighbouring faces.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public sealed class MeshSubdivisionTests
{
    [Fact]
    public void ABox_IsSplitUntilNoEdgeIsLonger_AndKeepsItsShapeAndItsHardEdges()
    {
        var mesh = MeshFactory.Box(new Vector3(2f, 1f, 4f));
        var before = mesh.Bounds;
        var normalsBefore = mesh.Normals.ToArray().Distinct().Count();
        MeshSubdivision.Subdivide(mesh, 0.3f);

        Assert.True(mesh.VertexCount > 200);
        Assert.Equal(before.Min, mesh.Bounds.Min);
        Assert.Equal(before.Max, mesh.Bounds.Max);
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: corners 0-1, 1-2, then 2-0.
                float edge = Vector3.Distance(mesh.Vertices[indices[i + e]], mesh.Vertices[indices[i + ((e + 1) % 3)]]);
                Assert.True(edge <= 0.3f + 1e-4f, $"edge {edge}");
            }
        }

        // Every point still lies on a face of the box, and each face keeps its own flat normal.
        foreach (var v in mesh.Vertices)
        {
            // The half sizes are 1, 0.5 and 2. Reaching one of them is enough, as the bounds check
            // above already rules out points beyond the others.
            bool onFace = MathF.Abs(MathF.Abs(v.X) - 1f) < 1e-4f || MathF.Abs(MathF.Abs(v.Y) - 0.5f) < 1e-4f || MathF.Abs(MathF.Abs(v.Z) - 2f) < 1e-4f;
            Assert.True(onFace, $"{v} is off the surface");
        }

        // Rounding merges normals that differ only by float error, so just a really new direction
        // raises the count.
        Assert.Equal(normalsBefore, mesh.Normals.ToArray().Select(n => new Vector3(MathF.Round(n.X, 3), MathF.Round(n.Y, 3), MathF.Round(n.Z, 3))).Distinct().Count());
    }
}
