using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Triangle mesh in its local frame: positions, normals, texture coordinates, optional vertex
/// colours and 16-bit triangle indices (counter-clockwise = front face). The engine model owns no
/// GPU memory: a backend uploads the mesh and re-uploads only the streams whose data changed,
/// which it learns from <see cref="Version"/> and the per-stream versions.
/// </summary>
/// <remarks>
/// Editing the vertices in place is cheap: <see cref="EditVertices"/> returns the live buffer and
/// marks it changed. Call it in every frame in which the positions change, then
/// <see cref="RecalculateNormals"/> and/or <see cref="RecalculateBounds"/> if the shape moved.
/// Changing the vertex count resets the other streams and the triangles.
/// </remarks>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh can hold (indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] _vertices = Array.Empty<Vector3>();

    // Vertices (and normals) changed since the backend last streamed them: [first, end).
    private int _vertexFirst = int.MaxValue;
    private int _vertexEnd;
    private int _normalFirst = int.MaxValue;
    private int _normalEnd;
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[]? _colors;
    private ushort[] _indices = Array.Empty<ushort>();

    // Clones share the uv and colour arrays (a dent moves positions and normals only); whichever mesh writes one first
    // takes its own copy of it. Triangle lists are never written in place, so they are simply shared.
    private bool _uvsShared;
    private bool _colorsShared;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>
    /// Set on meshes whose vertices will be edited after they are first drawn (a truck's dent-able body): a
    /// backend gives them buffers meant for streaming from the first upload, so the first edit sends only
    /// what changed instead of rebuilding the whole mesh.
    /// </summary>
    public bool ExpectsEdits { get; set; }

    public int VertexCount => _vertices.Length;

    public int IndexCount => _indices.Length;

    public int TriangleCount => _indices.Length / 3;

    public bool HasColors => _colors is not null;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Vertex colours, or an empty span when the mesh has none (the material colour alone applies).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>Local-space box around the vertices, as of the last <see cref="RecalculateBounds"/> or <see cref="SetVertices"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes whenever any data of the mesh changes (any stream, the triangles or the bounds).</summary>
    public int Version { get; private set; }

    /// <summary>Changes when the vertex count or the triangles change: the backend rebuilds its buffers.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Changes when the positions change: a drawing backend sends that stream again.</summary>
    public int VertexVersion { get; private set; }

    /// <summary>Changes when the normals change.</summary>
    public int NormalVersion { get; private set; }

    /// <summary>Changes when the texture coordinates change.</summary>
    public int UvVersion { get; private set; }

    /// <summary>Changes when the vertex colours change.</summary>
    public int ColorVersion { get; private set; }

    /// <summary>
    /// Replaces the positions and recalculates the bounds. A new vertex count resizes every stream
    /// (normals zero, uvs zero, colours dropped) and clears the triangles.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {vertices.Length}.", nameof(vertices));
        }

        if (vertices.Length != _vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            _normals = new Vector3[vertices.Length];
            _uvs = new Vector2[vertices.Length];
            _colors = null;
            _uvsShared = false;
            _colorsShared = false;
            _indices = Array.Empty<ushort>();
            LayoutVersion = Bump();
            NormalVersion = Version;
            UvVersion = Version;
            ColorVersion = Version;
        }

        vertices.CopyTo(_vertices);
        VertexVersion = Bump();
        MarkAllVertices();
        RecalculateBounds();
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        RequireVertexCount(normals.Length, nameof(normals));
        normals.CopyTo(_normals);
        NormalVersion = Bump();
        MarkAllNormals();
    }

    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        RequireVertexCount(uvs.Length, nameof(uvs));
        if (_uvsShared)
        {
            _uvs = new Vector2[_uvs.Length];
            _uvsShared = false;
        }

        uvs.CopyTo(_uvs);
        UvVersion = Bump();
    }

    /// <summary>Sets one colour per vertex; an empty span removes the vertex colours.</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        var hadColors = _colors is not null;
        if (colors.IsEmpty)
        {
            _colors = null;
        }
        else
        {
            RequireVertexCount(colors.Length, nameof(colors));
            _colors = _colors is null || _colorsShared ? new Color[colors.Length] : _colors;
            colors.CopyTo(_colors);
        }

        _colorsShared = false;

        ColorVersion = Bump();
        if (hadColors != (_colors is not null))
        {
            // The backend needs a colour buffer added or removed, not just refilled.
            LayoutVersion = Version;
        }
    }

    /// <summary>Replaces the triangle list: three indices per triangle, counter-clockwise seen from the front.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        var copy = new ushort[RequireTriangleList(indices.Length)];
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {_vertices.Length} vertices.");
            }

            copy[i] = (ushort)indices[i];
        }

        _indices = copy;
        LayoutVersion = Bump();
    }

    /// <inheritdoc cref="SetTriangles(ReadOnlySpan{int})"/>
    public void SetTriangles(ReadOnlySpan<ushort> indices)
    {
        var copy = new ushort[RequireTriangleList(indices.Length)];
        for (var i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= _vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {_vertices.Length} vertices.");
            }

            copy[i] = indices[i];
        }

        _indices = copy;
        LayoutVersion = Bump();
    }

    /// <summary>The live position buffer, marked changed. Does not move the bounds: call <see cref="RecalculateBounds"/>.</summary>
    public Span<Vector3> EditVertices()
    {
        VertexVersion = Bump();
        MarkAllVertices();
        return _vertices;
    }

    /// <summary>The live normal buffer, marked changed.</summary>
    public Span<Vector3> EditNormals()
    {
        NormalVersion = Bump();
        MarkAllNormals();
        return _normals;
    }

    /// <summary>The live colour buffer, marked changed; empty when the mesh has no vertex colours.</summary>
    public Span<Color> EditColors()
    {
        ColorVersion = Bump();
        if (_colorsShared && _colors is not null)
        {
            _colors = (Color[])_colors.Clone();
            _colorsShared = false;
        }

        return _colors;
    }

    /// <summary>Copies the positions into <paramref name="destination"/> (at least <see cref="VertexCount"/> long).</summary>
    public void CopyVertices(Span<Vector3> destination) => _vertices.CopyTo(destination);

    /// <summary>A new array with the positions (allocates: for set-up code, not for every frame).</summary>
    public Vector3[] GetVertices() => (Vector3[])_vertices.Clone();

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted sum of the normals of
    /// the faces that use it, normalised. Vertices split along hard edges keep hard edges. Never allocates.
    /// </summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            var n = _normals[i];
            var lengthSquared = n.LengthSquared();
            _normals[i] = lengthSquared > 1e-20f ? n / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
        }

        NormalVersion = Bump();
        MarkAllNormals();
    }

    /// <summary>
    /// Moves one vertex. Only the vertices moved this way are streamed to the GPU again (a dent re-sends a
    /// few dozen positions, not the whole mesh). Does not move the bounds.
    /// </summary>
    public void SetVertex(int index, Vector3 position)
    {
        _vertices[index] = position;
        VertexVersion = Bump();
        _vertexFirst = Math.Min(_vertexFirst, index);
        _vertexEnd = Math.Max(_vertexEnd, index + 1);
    }

    /// <summary>
    /// As <see cref="RecalculateNormals()"/>, but only for the vertices <paramref name="first"/> to
    /// <paramref name="first"/> + <paramref name="count"/> - 1 (from every triangle that uses them); only those are streamed again.
    /// </summary>
    public void RecalculateNormals(int first, int count)
    {
        int end = Math.Min(_normals.Length, first + count);
        first = Math.Max(0, first);
        if (end <= first)
        {
            return;
        }

        Array.Clear(_normals, first, end - first);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            bool inA = a >= first && a < end, inB = b >= first && b < end, inC = c >= first && c < end;
            if (!inA && !inB && !inC)
            {
                continue;
            }

            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            if (inA)
            {
                _normals[a] += face;
            }

            if (inB)
            {
                _normals[b] += face;
            }

            if (inC)
            {
                _normals[c] += face;
            }
        }

        for (var i = first; i < end; i++)
        {
            var n = _normals[i];
            var lengthSquared = n.LengthSquared();
            _normals[i] = lengthSquared > 1e-20f ? n / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
        }

        NormalVersion = Bump();
        _normalFirst = Math.Min(_normalFirst, first);
        _normalEnd = Math.Max(_normalEnd, end);
    }

    /// <summary>For a drawing backend: the vertices changed since the last call (the whole mesh when unknown); then forgets them.</summary>
    public (int First, int Count) TakeVertexChanges() => Take(ref _vertexFirst, ref _vertexEnd);

    /// <summary>For a drawing backend: the normals changed since the last call; then forgets them.</summary>
    public (int First, int Count) TakeNormalChanges() => Take(ref _normalFirst, ref _normalEnd);

    private (int First, int Count) Take(ref int first, ref int end)
    {
        var range = end > first ? (first, end - first) : (0, _vertices.Length);
        first = int.MaxValue;
        end = 0;
        return range;
    }

    private void MarkAllVertices()
    {
        _vertexFirst = 0;
        _vertexEnd = _vertices.Length;
    }

    private void MarkAllNormals()
    {
        _normalFirst = 0;
        _normalEnd = _normals.Length;
    }

    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(_vertices);
        BoundsChanges++;
        Bump();
    }

    /// <summary>
    /// Counts bounds recalculations of any mesh in the process: a visibility pass that sees it unchanged knows that no
    /// renderer's box changed but those of the renderers that moved.
    /// </summary>
    internal static int BoundsChanges { get; private set; }

    /// <summary>
    /// A copy with its own positions and normals, e.g. before denting one truck of several that share a mesh. Uvs,
    /// colours and triangles stay shared with this mesh until either writes them (each then takes its own copy), so a
    /// dent-able copy per truck costs its positions and normals only.
    /// </summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name);
        copy.SetVertices(_vertices);
        copy.SetNormals(_normals);
        copy._uvs = _uvs;
        copy._uvsShared = _uvsShared = true;
        copy.UvVersion = copy.Bump();
        if (_colors is not null)
        {
            copy._colors = _colors;
            copy._colorsShared = _colorsShared = true;
            copy.ColorVersion = copy.Bump();
        }

        copy._indices = _indices;
        copy.LayoutVersion = copy.Bump();
        return copy;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private int Bump() => ++Version;

    private void RequireVertexCount(int length, string parameter)
    {
        if (length != _vertices.Length)
        {
            throw new ArgumentException($"Expected {_vertices.Length} values (one per vertex), got {length}.", parameter);
        }
    }

    private static int RequireTriangleList(int length)
    {
        if (length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {length}.", "indices");
        }

        return length;
    }
}
