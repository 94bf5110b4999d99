/*
 * Checks the rules a Mesh keeps while it is edited: its version counters move, a bad triangle list
 * changes nothing, bounds follow only on request, a new vertex count resets dependent data, and
 * clones don't see each other's writes. The Edit methods hand out a writable view of the mesh's
 * own data, so the tests change elements in place and then look at the mesh. Each test makes its
 * own mesh, so these edits stay local.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Pairs a label for the failure message with one edit. Some entries write back what is already
    /// there, such as the current vertices or indices, so the version has to move on the call
    /// itself and not on a difference in content.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Edits => new()
    {
        { "edit vertices", m => m.EditVertices()[0] += Vector3.UnitY },
        { "edit normals", m => m.EditNormals()[0] = Vector3.UnitX },
        { "set vertices", m => m.SetVertices(m.GetVertices()) },
        { "set uvs", m => m.SetUvs(new Vector2[m.VertexCount]) },
        { "set colours", m => m.SetColors(Enumerable.Repeat(Color.Red, m.VertexCount).ToArray()) },
        { "set triangles", m => m.SetTriangles(m.Indices) },
        { "recalculate normals", m => m.RecalculateNormals() },
        { "recalculate bounds", m => m.RecalculateBounds() },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Version_AnyEdit_Changes(string edit, Action<Mesh> apply)
    {
        var mesh = MeshFactory.Plane(2f, 2f, 2, 2);
        var before = mesh.Version;

        apply(mesh);

        Assert.True(mesh.Version != before, $"'{edit}' did not change the version");
    }

    [Fact]
    public void EditVertices_SameCount_KeepsLayoutAndTouchesOnlyPositions()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var layout = mesh.LayoutVersion;
        var normals = mesh.NormalVersion;
        var vertices = mesh.VertexVersion;

        // Moving a vertex leaves the normals as they were; a caller that wants them to fit the new
        // shape has to call RecalculateNormals.
        mesh.EditVertices()[3] *= 1.2f;

        Assert.Equal(layout, mesh.LayoutVersion);
        Assert.Equal(normals, mesh.NormalVersion);
        Assert.NotEqual(vertices, mesh.VertexVersion);
    }

    [Fact]
    public void SetColors_OnlyWhenColoursAppearOrVanish_ChangesLayout()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var red = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        var layout = mesh.LayoutVersion;

        mesh.SetColors(red);
        var added = mesh.LayoutVersion;
        // Colours are already present, so this only refills them and the layout version must hold
        // still.
        mesh.SetColors(red);
        var refilled = mesh.LayoutVersion;
        // An empty span removes the colours, which changes the layout again.
        mesh.SetColors(ReadOnlySpan<Color>.Empty);

        Assert.NotEqual(layout, added);
        Assert.Equal(added, refilled);
        Assert.NotEqual(refilled, mesh.LayoutVersion);
        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void RecalculateNormals_CentreOfGridRaised_NeighboursTiltAwayFromPeak()
    {
        // 3x3 vertices; index 4 is the centre.
        var mesh = MeshFactory.Plane(2f, 2f, 2, 2);
        mesh.EditVertices()[4] += new Vector3(0f, 1f, 0f);

        mesh.RecalculateNormals();

        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        Assert.Equal(1f, normals[4].Y, 3);
        foreach (var edge in new[] { 1, 3, 5, 7 })
        {
            // The grid is centred on the origin, so a vertex's flattened position is also its
            // direction away from the peak.
            var outward = Vector3.Normalize(vertices[edge] with { Y = 0f });
            Assert.True(Vector3.Dot(normals[edge], outward) > 0.2f, $"vertex {edge} normal {normals[edge]} does not lean away from the peak");
            Assert.Equal(1f, normals[edge].Length(), 3);
        }
    }

    [Fact]
    public void RecalculateNormals_DentedBox_KeepsHardEdgesAndUnitLength()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var vertices = mesh.EditVertices();
        for (var i = 0; i < vertices.Length; i++)
        {
            // Factors of 1, 1.05 and 1.1 by index bend the faces slightly, which is why the check
            // on the +X face asks for 0.9 and not 1.
            vertices[i] *= 1f + (0.05f * (i % 3));
        }

        mesh.RecalculateNormals();

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        // The +X face (first four vertices) stays mostly +X: faces do not share vertices.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(mesh.Normals[i].X > 0.9f);
        }
    }

    [Fact]
    public void Bounds_VertexPushedOut_GrowsOnlyAfterRecalculateBounds()
    {
        var mesh = MeshFactory.Box(new Vector3(2f, 2f, 2f));
        Assert.Equal(new Vector3(2f), mesh.Bounds.Size);

        mesh.EditVertices()[0] = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(2f), mesh.Bounds.Size);

        mesh.RecalculateBounds();
        // Only one vertex moved, so the other corners still hold the remaining sides and the box
        // stretches in +X alone, from -1 to 5.
        Assert.Equal(new Vector3(-1f, -1f, -1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(5f, 1f, 1f), mesh.Bounds.Max);
    }

    [Fact]
    public void SetVertices_NewCount_ClearsTrianglesAndColours()
    {
        var mesh = MeshFactory.Wheel(1f, 0.5f);
        Assert.True(mesh.HasColors);

        // Indices and colours made for the wheel's vertices would not fit three new ones, so both
        // are dropped, while the normals are resized to match.
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });

        Assert.Equal(0, mesh.IndexCount);
        Assert.False(mesh.HasColors);
        Assert.Equal(3, mesh.Normals.Length);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    [InlineData(new[] { 0, 1 })]
    public void SetTriangles_BadList_ThrowsAndKeepsOldTriangles(int[] indices)
    {
        // With three vertices the valid indices are 0 to 2. The cases try one past the end, a
        // negative one, and a list whose length is not a multiple of three.
        var mesh = new Mesh();
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.SetTriangles(new[] { 0, 1, 2 });

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(indices));
        // The list has to be checked in full before any of it is stored, or the old triangles
        // would be lost.
        Assert.Equal(new ushort[] { 0, 1, 2 }, mesh.Indices.ToArray());
    }

    [Fact]
    public void Clone_EditingCopy_LeavesOriginalUntouched()
    {
        var original = MeshFactory.Box(Vector3.One);
        var copy = original.Clone();

        copy.EditVertices()[0] = new Vector3(9f);

        Assert.NotEqual(copy.Vertices[0], original.Vertices[0]);
        Assert.Equal(original.Indices.ToArray(), copy.Indices.ToArray());
        Assert.Equal(original.Normals.ToArray(), copy.Normals.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clone_SharedUvsAndColours_WhicheverWritesFirstTakesItsOwn(bool writeCopy)
    {
        var original = MeshFactory.Box(Vector3.One);
        original.SetColors(Enumerable.Repeat(Color.Red, original.VertexCount).ToArray());
        var copy = original.Clone();
        // Clones may share UV and colour storage until one writes, so the test runs with either
        // side as the writer; the other must keep the old content.
        var (writer, other) = writeCopy ? (copy, original) : (original, copy);
        // ToArray takes a snapshot; a view of the mesh's data could follow the later writes and
        // hide a leak.
        var uvs = original.Uvs.ToArray();
        var colours = original.Colors.ToArray();
        var copyUvVersion = copy.UvVersion;

        writer.SetUvs(Enumerable.Repeat(new Vector2(0.5f, 0.25f), writer.VertexCount).ToArray());
        // Writes in place first and then refills, so both routes to the colours have to leave the
        // other mesh alone.
        writer.EditColors()[0] = Color.Blue;
        writer.SetColors(Enumerable.Repeat(Color.Green, writer.VertexCount).ToArray());

        Assert.Equal(uvs, other.Uvs.ToArray());
        Assert.Equal(colours, other.Colors.ToArray());
        Assert.All(writer.Colors.ToArray(), c => Assert.Equal(Color.Green, c));
        Assert.Equal(new Vector2(0.5f, 0.25f), writer.Uvs[3]);
        Assert.Equal(original.Indices.ToArray(), copy.Indices.ToArray());
        Assert.True(copy.HasColors);
        // The copy's UV version moves exactly when the copy is the writer; a write to the original
        // must not make the copy look changed.
        Assert.Equal(writeCopy, copy.UvVersion != copyUvVersion);
    }

    [Fact]
    public void EditAndRecalculate_SteadyState_DoesNotAllocate()
    {
        var mesh = MeshFactory.Sphere(1f);
        // Running both once before counting keeps one-off allocations out of the measurement.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            var vertices = mesh.EditVertices();
            // The frame number doubles as the vertex index, so the sphere needs at least 50
            // vertices.
            vertices[frame] *= 0.99f;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
