/*
 * Checks the solids and the plane that MeshFactory generates: winding, facing, enclosed volume,
 * size and orientation. The theories pass a shape name to Build, which makes one mesh of fixed
 * size per name, so the sizes there, the ranges in ExpectedVolume and the inline bounds have to
 * change together. Facing is tested in three ways: each triangle against its own normals, the
 * signed volume of the whole surface, and, for convex shapes, each face against an inner point.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Solids => new()
    {
        "box", "beveled box", "cylinder", "wheel", "wheel with lugs", "sphere", "capsule", "wedge",
    };

    /// <summary>
    /// Testing faces against a single inner point holds only for convex shapes, so both wheels are
    /// listed in Solids alone.
    /// </summary>
    public static TheoryData<string> ConvexSolids => new()
    {
        "box", "beveled box", "cylinder", "sphere", "capsule", "wedge",
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_EveryTriangle_WindsCounterClockwiseAroundItsVertexNormals(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, and its length is twice the triangle's area. A length near zero
            // therefore means a collapsed triangle, which has to be ruled out before Normalize
            // divides by it.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate");
            for (var k = 0; k < 3; k++)
            {
                var vertexNormal = n[idx[t + k]];
                Assert.Equal(1f, vertexNormal.Length(), 3);
                // Only the sign counts: on a smooth-shaded solid the vertex normals lean away from
                // the flat face, but they must stay within 90 degrees of it.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), vertexNormal) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_SignedVolume_IsPositiveSoSurfaceFacesOut(string shape)
    {
        var mesh = Build(shape);
        var (min, max) = ExpectedVolume(shape);

        var volume = SignedVolume(mesh);

        Assert.InRange(volume, min, max);
    }

    [Theory]
    [MemberData(nameof(ConvexSolids))]
    public void ConvexSolid_EveryFace_PointsAwayFromCentre(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var centre = mesh.Bounds.Center;
        // The wedge's bounds centre lies on the ramp itself, which runs from (y -0.5, z 1.5) to (y
        // 0.5, z -1.5). The slope's dot product would be 0 there and fail the strict comparison,
        // so a point inside is used instead.
        if (shape == "wedge")
        {
            centre = new Vector3(0f, -0.5f / 3f, -1.5f / 3f); // centroid of the ramp's triangle profile
        }

        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var b = v[idx[t + 1]];
            var c = v[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("beveled box", 2f, 1f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("wheel", 0.8f, 2f, 2f)]
    [InlineData("wheel with lugs", 0.8f, 2f, 2f)]
    [InlineData("sphere", 2f, 2f, 2f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("wedge", 2f, 1f, 3f)]
    public void Solid_Bounds_AreCentredWithTheRequestedSize(string shape, float x, float y, float z)
    {
        // Both wheels have a radius of 1 and expect 2 across, so the lugs have to fit within the
        // radius passed to Wheel.
        var bounds = Build(shape).Bounds;

        Assert.True(bounds.Center.Length() < 1e-4f, $"{shape}: centre {bounds.Center}");
        Assert.Equal(x, bounds.Size.X, 2);
        Assert.Equal(y, bounds.Size.Y, 2);
        Assert.Equal(z, bounds.Size.Z, 2);
    }

    [Fact]
    public void Plane_EveryTriangleAndNormal_FacesUp()
    {
        var mesh = MeshFactory.Plane(4f, 6f, 3, 5);
        var v = mesh.Vertices;
        var idx = mesh.Indices;

        // 3 by 5 cells need 4 by 6 grid points, and each cell is split into two triangles.
        Assert.Equal(4 * 6, mesh.VertexCount);
        Assert.Equal(3 * 5 * 2, mesh.TriangleCount);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(face.Y > 0f);
        }

        Assert.Equal(new Vector3(4f, 0f, 6f), mesh.Bounds.Size);
    }

    [Fact]
    public void Wedge_Slope_RisesTowardsForward()
    {
        var mesh = MeshFactory.Wedge(new Vector3(2f, 1f, 3f));
        // Single also demands that the ramp's vertices share one exact normal. The ramp rises 1
        // over a run of 3, along (0, 1, -3), and (0, 3, 1) is perpendicular to that.
        var slope = mesh.Normals.ToArray().Distinct().Single(n => n.Y > 0.1f && n.Z > 0.1f);

        // Facing up and towards +Z (the back): a truck driving forward (-Z) climbs it.
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 3f, 1f)), slope);
    }

    [Fact]
    public void Wheel_Axle_IsAlongX()
    {
        var mesh = MeshFactory.Wheel(0.6f, 0.4f, treadLugs: 0);

        Assert.Equal(0.4f, mesh.Bounds.Size.X, 3);
        Assert.Equal(1.2f, mesh.Bounds.Size.Y, 3);
        Assert.True(mesh.Colors.ToArray().Distinct().Count() == 2, "tyre and hub should differ");
    }

    [Fact]
    public void MeshBuilder_AppendMirrored_KeepsFacesOutward()
    {
        var builder = new MeshBuilder();
        // The scale comes first in the product, so the box is mirrored about the origin and then
        // moved to x = 3; the other order would put it at -3. Mirroring reverses the winding, and
        // unless Append turns it back the volume below comes out as -1.
        builder.Append(MeshFactory.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f));

        var mesh = builder.ToMesh("mirrored");

        Assert.Equal(1f, SignedVolume(mesh), 3);
        Assert.Equal(new Vector3(3f, 0f, 0f), mesh.Bounds.Center);
    }

    internal static Mesh Build(string shape) => shape switch
    {
        "box" => MeshFactory.Box(2f, 1f, 3f),
        "beveled box" => MeshFactory.BeveledBox(new Vector3(2f, 1f, 3f), 0.15f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        "wheel" => MeshFactory.Wheel(1f, 0.8f, treadLugs: 0),
        "wheel with lugs" => MeshFactory.Wheel(1f, 0.8f),
        "sphere" => MeshFactory.Sphere(1f),
        "capsule" => MeshFactory.Capsule(0.5f, 2f),
        "wedge" => MeshFactory.Wedge(new Vector3(2f, 1f, 3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// Flat facets inside a round surface enclose slightly less than the ideal solid, so its exact
    /// volume is the upper limit and a fraction of it the lower. The capsule, with radius 0.5 and
    /// height 2, is a cylinder of length 1 (Pi * 0.25) plus a sphere (Pi / 6).
    /// </summary>
    private static (float Min, float Max) ExpectedVolume(string shape)
    {
        const float Pi = MathF.PI;
        return shape switch
        {
            "box" => (5.999f, 6.001f),
            "beveled box" => (5.5f, 5.99f),
            "cylinder" => (0.97f * Pi * 0.25f * 2f, Pi * 0.25f * 2f),
            "wheel" or "wheel with lugs" => (0.6f * Pi * 0.8f, Pi * 0.8f),
            "sphere" => (0.93f * 4f / 3f * Pi, 4f / 3f * Pi),
            "capsule" => (0.95f * ((Pi * 0.25f) + (Pi / 6f)), (Pi * 0.25f) + (Pi / 6f)),
            "wedge" => (2.999f, 3.001f),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
    }

    /// <summary>Divergence theorem: positive exactly when a closed surface's triangles face outward.</summary>
    private static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var sum = 0f;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Each term is six times the signed volume of the tetrahedron between the origin and
            // the triangle. On a closed surface the parts outside cancel, so the origin may lie
            // anywhere.
            sum += Vector3.Dot(v[idx[t]], Vector3.Cross(v[idx[t + 1]], v[idx[t + 2]]));
        }

        return sum / 6f;
    }
}
