using System.Numerics;
using System.Runtime.InteropServices;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Used by
/// <see cref="MeshFactory"/> and by code that assembles models from parts (a truck body from a
/// few boxes): <see cref="Append"/> merges a mesh under a transform so the parts draw as one.
/// Allocates while building; meant for set-up, not for every frame.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _anyColor;

    /// <summary>Colour given to the vertices added from now on (white = no tint).</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        _anyColor |= Color != Color.White;
        return _positions.Count - 1;
    }

    /// <summary>One triangle from vertex indices, counter-clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat quad; <paramref name="p0"/>..<paramref name="p3"/> run counter-clockwise seen from
    /// the front (p0 bottom-left, p1 bottom-right, p2 top-right, p3 top-left of the texture).
    /// </summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var i0 = AddVertex(p0, normal, new Vector2(0f, 1f));
        var i1 = AddVertex(p1, normal, new Vector2(1f, 1f));
        var i2 = AddVertex(p2, normal, new Vector2(1f, 0f));
        var i3 = AddVertex(p3, normal, new Vector2(0f, 0f));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// A flat convex polygon (fan-triangulated) facing away from <paramref name="inside"/>, a point
    /// inside the solid it bounds; the winding of <paramref name="points"/> may be either way.
    /// Texture coordinates are a planar projection, one unit per world unit.
    /// </summary>
    public void AddFacet(ReadOnlySpan<Vector3> points, Vector3 inside)
    {
        var normal = Vector3.Zero;
        for (var i = 1; i + 1 < points.Length; i++)
        {
            normal += Vector3.Cross(points[i] - points[0], points[i + 1] - points[0]);
        }

        normal = Vector3.Normalize(normal);
        var centroid = Vector3.Zero;
        foreach (var p in points)
        {
            centroid += p;
        }

        centroid /= points.Length;
        var flip = Vector3.Dot(normal, centroid - inside) < 0f;
        if (flip)
        {
            normal = -normal;
        }

        var tangent = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var bitangent = Vector3.Cross(normal, tangent);
        var first = VertexCount;
        foreach (var p in points)
        {
            AddVertex(p, normal, new Vector2(Vector3.Dot(p, tangent), -Vector3.Dot(p, bitangent)));
        }

        for (var i = 1; i + 1 < points.Length; i++)
        {
            if (flip)
            {
                AddTriangle(first, first + i + 1, first + i);
            }
            else
            {
                AddTriangle(first, first + i, first + i + 1);
            }
        }
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector
    /// convention, scale * rotation * translation). Mirroring transforms keep the faces outward.
    /// The mesh's vertex colours are kept and tinted by <see cref="Color"/>.
    /// </summary>
    public void Append(Mesh mesh, in Matrix4x4 transform)
    {
        var first = VertexCount;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var tint = Color;
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
            Color = colors.IsEmpty ? tint : colors[i] * tint;
            AddVertex(Vector3.Transform(vertices[i], transform), n, uvs[i]);
        }

        Color = tint;
        var mirrored = transform.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (mirrored)
            {
                AddTriangle(first + indices[i], first + indices[i + 2], first + indices[i + 1]);
            }
            else
            {
                AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
            }
        }
    }

    /// <summary>Builds the mesh; vertex colours are included only if some vertex is not white.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(CollectionsMarshal.AsSpan(_positions));
        mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
        mesh.SetUvs(CollectionsMarshal.AsSpan(_uvs));
        if (_anyColor)
        {
            mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
        }

        mesh.SetTriangles(CollectionsMarshal.AsSpan(_indices));
        return mesh;
    }
}
