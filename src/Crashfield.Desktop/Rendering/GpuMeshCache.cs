using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using EngineColor = Crashfield.Engine.Rendering.Color;
using EngineMesh = Crashfield.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, keyed by the mesh object. A mesh is uploaded on first use (to dynamic
/// buffers when it expects edits); when only its data changed (a dent) just the changed vertices of the
/// changed streams are sent again, and any other mesh that changes after its first upload moves to dynamic buffers. A new vertex count or new triangles
/// rebuild it. Meshes not drawn for a while are unloaded. Every UploadMesh has one UnloadMesh. Entries are values
/// in a table sized for a busy level, so a truck's own mesh coming into view in play allocates nothing.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int Vector3Bytes = 12;

    /// <summary>Room for the meshes of the biggest level and its pooled trucks (each truck has its own body copies).</summary>
    private const int ExpectedMeshes = 1024;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ExpectedMeshes);
    private readonly List<EngineMesh> _idle = new(ExpectedMeshes);
    private byte[] _colorScratch = Array.Empty<byte>();

    public int Count => _entries.Count;

    /// <summary>Vertex and index bytes held on the GPU, which software GL keeps in system memory.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var entry in _entries.Values)
            {
                bytes += ((long)entry.Gpu.VertexCount * (Vector3Bytes + Vector3Bytes + 8 + (entry.Gpu.VboId[RlMesh.VboIdIndexColors] != 0 ? 4 : 0)))
                    + ((long)entry.Gpu.TriangleCount * 3 * sizeof(ushort));
            }

            return bytes;
        }
    }

    /// <summary>Whole-mesh uploads since start (first uploads and rebuilds).</summary>
    public int Uploads { get; private set; }

    /// <summary>Single-stream re-uploads since start (positions, normals, uvs or colours).</summary>
    public int StreamUpdates { get; private set; }

    /// <summary>Positions and normals sent again by stream updates since start (a dent sends the range it moved).</summary>
    public long StreamedVertices { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, brought up to date; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, int frame, out RlMesh gpu)
    {
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0)
        {
            gpu = default;
            return false;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out var known);
        if (!known)
        {
            Upload(mesh, ref entry, dynamic: mesh.ExpectsEdits);
        }
        else if (entry.Layout != mesh.LayoutVersion)
        {
            UnloadMesh(entry.Gpu);
            Upload(mesh, ref entry, entry.Dynamic);
        }
        else if (entry.Vertex != mesh.VertexVersion || entry.Normal != mesh.NormalVersion || entry.Uv != mesh.UvVersion || entry.Color != mesh.ColorVersion)
        {
            if (entry.Dynamic)
            {
                UpdateStreams(mesh, ref entry);
            }
            else
            {
                // Edited after upload: it will probably be edited again, so give it dynamic buffers.
                UnloadMesh(entry.Gpu);
                Upload(mesh, ref entry, dynamic: true);
            }
        }

        entry.LastUsedFrame = frame;
        gpu = entry.Gpu;
        return true;
    }

    /// <summary>Marks an uploaded mesh as in use this frame (nothing happens for one never uploaded).</summary>
    public void Touch(EngineMesh mesh, int frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, mesh);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsedFrame = frame;
        }
    }

    /// <summary>Unloads meshes not drawn in the last <paramref name="maxIdleFrames"/> frames.</summary>
    public void UnloadIdle(int frame, int maxIdleFrames) =>
        IdleEviction.Evict(_entries, _idle, frame, maxIdleFrames, static e => e.LastUsedFrame, static e => UnloadMesh(e.Gpu));

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    private void Upload(EngineMesh mesh, ref Entry entry, bool dynamic)
    {
        var n = mesh.VertexCount;
        var gpu = new RlMesh(n, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Vertices.CopyTo(new Span<Vector3>(gpu.Vertices, n));
        mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, n));
        mesh.Uvs.CopyTo(new Span<Vector2>(gpu.TexCoords, n));
        mesh.Indices.CopyTo(new Span<ushort>(gpu.Indices, mesh.IndexCount));
        if (mesh.HasColors)
        {
            gpu.AllocColors();
            PackColors(mesh.Colors, new Span<byte>(gpu.Colors, n * 4));
        }

        UploadMesh(ref gpu, dynamic);
        ReleaseCpuCopy(ref gpu);
        entry.Gpu = gpu;
        entry.Dynamic = dynamic;
        entry.Layout = mesh.LayoutVersion;
        entry.Vertex = mesh.VertexVersion;
        entry.Normal = mesh.NormalVersion;
        entry.Uv = mesh.UvVersion;
        entry.Color = mesh.ColorVersion;
        mesh.TakeVertexChanges();
        mesh.TakeNormalChanges();
        Uploads++;
    }

    /// <summary>
    /// Frees raylib's CPU copy of an uploaded mesh: the engine mesh already holds the data and the GPU buffers are
    /// all that is drawn or updated, so keeping it would hold every mesh in memory a third time. UnloadMesh frees
    /// only what is left (null pointers are skipped).
    /// </summary>
    private static void ReleaseCpuCopy(ref RlMesh gpu)
    {
        MemFree(gpu.Vertices);
        MemFree(gpu.Normals);
        MemFree(gpu.TexCoords);
        MemFree(gpu.Indices);
        MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Indices = null;
        gpu.Colors = null;
    }

    private void UpdateStreams(EngineMesh mesh, ref Entry entry)
    {
        // Offsets are in bytes; the GPU copy is the only one kept current (raylib's CPU copy is not read again).
        // Positions and normals go up as far as they changed (a dent moves a few dozen vertices).
        if (entry.Vertex != mesh.VertexVersion)
        {
            var (first, count) = mesh.TakeVertexChanges();
            UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexVertices, mesh.Vertices.Slice(first, count), first * Vector3Bytes);
            entry.Vertex = mesh.VertexVersion;
            StreamUpdates++;
            StreamedVertices += count;
        }

        if (entry.Normal != mesh.NormalVersion)
        {
            var (first, count) = mesh.TakeNormalChanges();
            UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexNormals, mesh.Normals.Slice(first, count), first * Vector3Bytes);
            entry.Normal = mesh.NormalVersion;
            StreamUpdates++;
            StreamedVertices += count;
        }

        if (entry.Uv != mesh.UvVersion)
        {
            UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexTexCoords, mesh.Uvs, 0);
            entry.Uv = mesh.UvVersion;
            StreamUpdates++;
        }

        if (entry.Color != mesh.ColorVersion)
        {
            var bytes = mesh.VertexCount * 4;
            if (_colorScratch.Length < bytes)
            {
                _colorScratch = new byte[bytes];
            }

            PackColors(mesh.Colors, _colorScratch);
            UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexColors, new ReadOnlySpan<byte>(_colorScratch, 0, bytes), 0);
            entry.Color = mesh.ColorVersion;
            StreamUpdates++;
        }
    }

    private static void PackColors(ReadOnlySpan<EngineColor> colors, Span<byte> rgba)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            rgba[i * 4] = c.RedByte;
            rgba[(i * 4) + 1] = c.GreenByte;
            rgba[(i * 4) + 2] = c.BlueByte;
            rgba[(i * 4) + 3] = c.AlphaByte;
        }
    }

    private struct Entry
    {
        public RlMesh Gpu;
        public bool Dynamic;
        public int Layout;
        public int Vertex;
        public int Normal;
        public int Uv;
        public int Color;
        public int LastUsedFrame;
    }
}
