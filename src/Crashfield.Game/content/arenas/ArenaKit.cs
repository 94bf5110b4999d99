using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Models;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Building blocks shared by the three arenas: the ground slab with its varied surface, solid blocks
/// (collider plus a bevelled, texture-tiled mesh), ramps, and instanced props whose meshes are
/// made once per shape so many of them draw in one call.
/// </summary>
internal static class ArenaKit
{
    private static readonly Dictionary<(Vector3 Size, float Bevel), Mesh> BlockMeshes = new();

    /// <summary>Meshes with a plainer stand-in for afar (blocks, crushed cars), and the distance it takes over from.</summary>
    private static readonly Dictionary<Mesh, (Mesh Far, float Distance)> FarStandIns = new();

    /// <summary>
    /// The ground: physics slabs whose top is at y = 0 and a subdivided surface whose vertex colours
    /// add broad light and dark patches over the tiled texture, so no two stretches look alike.
    /// A <paramref name="hole"/> (min and max corners in XZ) is left open for a pit.
    /// </summary>
    public static void Ground(Transform root, float size, Material material, Color light, Color dark, uint seed, (Vector2 Min, Vector2 Max)? hole = null)
    {
        var ground = new GameObject("Ground", root);
        float half = size / 2f;
        if (hole is { } h)
        {
            // Four slabs round the hole.
            Slab(ground.Transform, new Vector2(-half, -half), new Vector2(h.Min.X, half));
            Slab(ground.Transform, new Vector2(h.Max.X, -half), new Vector2(half, half));
            Slab(ground.Transform, new Vector2(h.Min.X, -half), new Vector2(h.Max.X, h.Min.Y));
            Slab(ground.Transform, new Vector2(h.Min.X, h.Max.Y), new Vector2(h.Max.X, half));
        }
        else
        {
            Slab(ground.Transform, new Vector2(-half), new Vector2(half));
        }

        const int Cells = 48;
        float cell = size / Cells;
        var noise = new TileNoise(seed);
        var builder = new MeshBuilder();
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                float u = x / (float)Cells;
                float v = z / (float)Cells;
                float t = noise.Fractal(u, v, 5, 3);
                builder.Color = Color.Lerp(dark, light, Math.Clamp(((t - 0.5f) * 2.5f) + 0.5f, 0f, 1f));
                var p = new Vector3(-half + (x * cell), 0f, -half + (z * cell));
                builder.AddVertex(p, Vector3.UnitY, new Vector2(p.X, p.Z));
            }
        }

        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                var centre = new Vector2(-half + ((x + 0.5f) * cell), -half + ((z + 0.5f) * cell));
                if (hole is { } open && centre.X > open.Min.X && centre.X < open.Max.X && centre.Y > open.Min.Y && centre.Y < open.Max.Y)
                {
                    continue;
                }

                int i = (z * (Cells + 1)) + x;
                builder.AddTriangle(i, i + Cells + 1, i + 1);
                builder.AddTriangle(i + 1, i + Cells + 1, i + Cells + 2);
            }
        }

        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh("Ground");
        renderer.Material = material;
        renderer.CastShadows = false;

        void Slab(Transform parent, Vector2 min, Vector2 max)
        {
            var slab = new GameObject("Slab", parent);
            slab.Transform.LocalPosition = new Vector3((min.X + max.X) / 2f, -1f, (min.Y + max.Y) / 2f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X, 2f, max.Y - min.Y);
        }
    }

    /// <summary>A tiled material: the texture repeats every <paramref name="tileMetres"/> on meshes with metre texture coordinates.</summary>
    public static Material Tiled(string name, Texture2D texture, float tileMetres, float smoothness = 0.15f, Color? color = null) =>
        new(color ?? Color.White, name) { MainTexture = texture, TextureScale = new Vector2(1f / tileMetres), Smoothness = smoothness };

    /// <summary>A static block: box collider and a bevelled mesh (texture coordinates in metres), shared with every block of the same size.</summary>
    public static GameObject Block(Transform root, string name, Vector3 centre, Vector3 size, Material material, float yawDegrees = 0f, float bevel = 0.12f)
    {
        var block = new GameObject(name, root);
        block.Transform.LocalPosition = centre;
        block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        block.AddComponent<BoxCollider>().Size = size;
        Visual(block.Transform, BlockMesh(size, bevel), material);
        return block;
    }

    /// <summary>
    /// Metres beyond which a bevel or rounded edge <paramref name="edge"/> metres wide covers under a pixel and a half of
    /// the 960x640 game view (65° field of view, about 500 pixels per metre at 1 m), so a far mesh without it looks the
    /// same; never nearer than 20 m.
    /// </summary>
    public static float FarDistanceFor(float edge) => MathF.Max(20f, edge * 335f);

    /// <summary>From now on every <see cref="Visual"/> of <paramref name="mesh"/> draws <paramref name="far"/> where its rounded edges of <paramref name="edge"/> metres no longer show.</summary>
    public static void StandInFromAfar(Mesh mesh, Mesh far, float edge) => FarStandIns[mesh] = (far, FarDistanceFor(edge));

    /// <summary>A block's far mesh: the bevelled block's faces carried out to sharp edges, with the same metre texture coordinates.</summary>
    private static Mesh FarBlockMesh(Vector3 size)
    {
        var e = size * 0.5f;
        var builder = new MeshBuilder();
        Span<Vector3> face = stackalloc Vector3[4];
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3;
            int v = (axis + 2) % 3;
            for (int sign = -1; sign <= 1; sign += 2)
            {
                for (int k = 0; k < 4; k++)
                {
                    var p = Vector3.Zero;
                    p[axis] = sign * e[axis];
                    p[u] = (k is 1 or 2 ? 1 : -1) * e[u];
                    p[v] = (k >= 2 ? 1 : -1) * e[v];
                    face[k] = p;
                }

                builder.AddFacet(face, Vector3.Zero);
            }
        }

        return builder.ToMesh("Block far");
    }

    /// <summary>A soft contact shadow on the ground under a prop of footprint <paramref name="footprint"/> (X by Z, metres).</summary>
    public static void Shadow(GameObject prop, Vector2 footprint, float opacity = 0.45f)
    {
        var shadow = prop.AddComponent<BlobShadow>();
        shadow.Size = footprint * 1.35f;
        shadow.Opacity = opacity;
        shadow.FadeHeight = 30f;
    }

    /// <summary>A mesh renderer on its own child (so a prop can carry several).</summary>
    public static MeshRenderer Visual(Transform parent, Mesh mesh, Material material, Vector3? localPosition = null, Quaternion? localRotation = null)
    {
        var go = new GameObject(mesh.Name, parent);
        go.Transform.LocalPosition = localPosition ?? Vector3.Zero;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        if (FarStandIns.TryGetValue(mesh, out var far))
        {
            renderer.FarMesh = far.Far;
            renderer.FarDistance = far.Distance;
        }

        return renderer;
    }

    public static Mesh BlockMesh(Vector3 size, float bevel)
    {
        bevel = MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.2f);
        if (!BlockMeshes.TryGetValue((size, bevel), out var mesh))
        {
            mesh = MeshFactory.BeveledBox(size, bevel);
            BlockMeshes[(size, bevel)] = mesh;
            StandInFromAfar(mesh, FarBlockMesh(size), bevel);
        }

        return mesh;
    }

    /// <summary>
    /// A ramp rising along its heading from the ground at <paramref name="foot"/> to
    /// <paramref name="height"/> at the lip, on a solid support so nothing drives underneath.
    /// </summary>
    public static GameObject Ramp(Transform root, Vector3 foot, float headingDegrees, float length, float height, float width, Material deck, Material sides)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * (MathF.PI / 180f));
        var forward = Vector3.Transform(-Vector3.UnitZ, yaw);
        var ramp = new GameObject("Ramp", root);
        ramp.Transform.LocalPosition = foot + (forward * (length / 2f)) + new Vector3(0f, height / 2f, 0f);
        ramp.Transform.LocalRotation = yaw;

        // The wedge collider as a convex hull would be exact; a tilted slab is what trucks ride on.
        float slope = MathF.Sqrt((length * length) + (height * height));
        float pitch = MathF.Atan2(height, length);
        var slab = new GameObject("Deck", ramp.Transform);
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        slab.Transform.LocalPosition = new Vector3(0f, -0.35f * MathF.Cos(pitch), 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(width, 0.7f, slope);
        Visual(ramp.Transform, WedgeMesh(new Vector3(width, height, length)), sides);
        Visual(slab.Transform, BlockMesh(new Vector3(width, 0.7f, slope), 0.08f), deck);
        return ramp;
    }

    private static readonly Dictionary<Vector3, Mesh> Wedges = new();

    private static Mesh WedgeMesh(Vector3 size)
    {
        if (!Wedges.TryGetValue(size, out var mesh))
        {
            // Slightly inside the deck slab so only the sides show.
            mesh = MeshFactory.Wedge(size - new Vector3(0.1f, 0.15f, 0.1f));
            Wedges[size] = mesh;
        }

        return mesh;
    }

    /// <summary>A round tyre stack / drum / post: a cylinder collider-free prop made solid with a box collider of its footprint.</summary>
    public static GameObject Post(Transform root, string name, Vector3 foot, float radius, float height, Mesh mesh, Material material)
    {
        var post = new GameObject(name, root);
        post.Transform.LocalPosition = foot + new Vector3(0f, height / 2f, 0f);
        post.AddComponent<BoxCollider>().Size = new Vector3(radius * 1.8f, height, radius * 1.8f);
        Visual(post.Transform, mesh, material);
        Shadow(post, new Vector2(radius * 2f));
        return post;
    }

    /// <summary>Merges copies of <paramref name="part"/> at <paramref name="places"/> into one mesh (static decoration that never moves).</summary>
    public static Mesh Merge(string name, Mesh part, IEnumerable<Matrix4x4> places)
    {
        var builder = new MeshBuilder();
        foreach (var place in places)
        {
            builder.Append(part, place);
        }

        return builder.ToMesh(name);
    }

    /// <summary>A lumpy boulder: a sphere pushed in and out by noise, flattened a little, smooth-shaded.</summary>
    public static Mesh Boulder(float radius, uint seed)
    {
        var mesh = MeshFactory.Sphere(radius, 8, 12);
        var noise = new TileNoise(seed);
        var v = mesh.EditVertices();
        for (int i = 0; i < v.Length; i++)
        {
            var d = Vector3.Normalize(v[i]);
            float u = (MathF.Atan2(d.Z, d.X) / MathF.Tau) + 0.5f;
            float bump = 0.75f + (noise.Fractal(u, (d.Y * 0.5f) + 0.5f, 3, 3) * 0.5f);
            v[i] = new Vector3(v[i].X * bump, v[i].Y * bump * 0.75f, v[i].Z * bump);
        }

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Plain opaque material.</summary>
    public static Material Paint(string name, Color color, float smoothness = 0.3f) => new(color, name) { Smoothness = smoothness };

    /// <summary>A material that glows (lamps, signs): its colour shows unlit.</summary>
    public static Material Glow(string name, Color color) => new(color, name) { Unlit = true };

    /// <summary>A darker shade that stays opaque.</summary>
    public static Color Shade(Color c, float k) => ModelKit.Shade(c, k);
}
