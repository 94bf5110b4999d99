using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Builds the primitive meshes the game is modelled from. Every mesh is centred on its bounding box
/// at the origin, has counter-clockwise front faces with outward normals, and texture coordinates.
/// Lengths are in metres; segment counts are clamped to sensible minimums.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with hard edges; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new MeshBuilder();
        var e = size * 0.5f;
        AddBoxFace(builder, Vector3.UnitX, Vector3.UnitY, e);
        AddBoxFace(builder, -Vector3.UnitX, Vector3.UnitY, e);
        AddBoxFace(builder, Vector3.UnitZ, Vector3.UnitY, e);
        AddBoxFace(builder, -Vector3.UnitZ, Vector3.UnitY, e);
        AddBoxFace(builder, Vector3.UnitY, -Vector3.UnitZ, e);
        AddBoxFace(builder, -Vector3.UnitY, Vector3.UnitZ, e);
        return builder.ToMesh("Box");
    }

    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    /// <summary>
    /// A box whose twelve edges are cut by a flat chamfer of <paramref name="bevel"/> metres:
    /// reads as a chunky moulded part instead of a sharp crate. Flat-shaded.
    /// </summary>
    public static Mesh BeveledBox(Vector3 size, float bevel)
    {
        var e = size * 0.5f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.999f);
        var i = e - new Vector3(b);
        var builder = new MeshBuilder();
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> corner = stackalloc Vector3[3];

        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // Face: flat at the full extent, inset by the bevel in the other two axes.
                var u = (axis + 1) % 3;
                var v = (axis + 2) % 3;
                quad[0] = Point(axis, sign * e, u, -Get(i, u), v, -Get(i, v));
                quad[1] = Point(axis, sign * e, u, Get(i, u), v, -Get(i, v));
                quad[2] = Point(axis, sign * e, u, Get(i, u), v, Get(i, v));
                quad[3] = Point(axis, sign * e, u, -Get(i, u), v, Get(i, v));
                builder.AddFacet(quad, Vector3.Zero);
            }
        }

        for (var axis = 0; axis < 3; axis++)
        {
            // Edge strips run along 'axis' between the faces of the other two axes.
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var su = -1; su <= 1; su += 2)
            {
                for (var sv = -1; sv <= 1; sv += 2)
                {
                    quad[0] = Edge(axis, -Get(i, axis), u, su * Get(e, u), v, sv * Get(i, v));
                    quad[1] = Edge(axis, Get(i, axis), u, su * Get(e, u), v, sv * Get(i, v));
                    quad[2] = Edge(axis, Get(i, axis), u, su * Get(i, u), v, sv * Get(e, v));
                    quad[3] = Edge(axis, -Get(i, axis), u, su * Get(i, u), v, sv * Get(e, v));
                    builder.AddFacet(quad, Vector3.Zero);
                }
            }
        }

        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    corner[0] = new Vector3(sx * e.X, sy * i.Y, sz * i.Z);
                    corner[1] = new Vector3(sx * i.X, sy * e.Y, sz * i.Z);
                    corner[2] = new Vector3(sx * i.X, sy * i.Y, sz * e.Z);
                    builder.AddFacet(corner, Vector3.Zero);
                }
            }
        }

        return builder.ToMesh("BeveledBox");

        static Vector3 Point(int axis, Vector3 signedExtent, int u, float uValue, int v, float vValue)
        {
            var p = Vector3.Zero;
            Set(ref p, axis, Get(signedExtent, axis));
            Set(ref p, u, uValue);
            Set(ref p, v, vValue);
            return p;
        }

        static Vector3 Edge(int axis, float along, int u, float uValue, int v, float vValue)
        {
            var p = Vector3.Zero;
            Set(ref p, axis, along);
            Set(ref p, u, uValue);
            Set(ref p, v, vValue);
            return p;
        }
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var h = height * 0.5f;
        var builder = new MeshBuilder();
        var orientation = Matrix4x4.Identity;
        Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { new(0f, -h, 0f, -1f), new(radius, -h, 0f, -1f) });
        Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { new(radius, -h, 1f, 0f), new(radius, h, 1f, 0f) });
        Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { new(radius, h, 0f, 1f), new(0f, h, 0f, 1f) });
        return builder.ToMesh("Cylinder");
    }

    /// <summary>
    /// A monster-truck wheel turning about the X axis (a truck's axle): a tyre with rounded
    /// shoulders and <paramref name="treadLugs"/> chunky tread blocks, and a rim recessed into each
    /// side with a raised hub cap. Coloured by vertex: dark tyre, light hub (the material tints both).
    /// </summary>
    public static Mesh Wheel(float radius, float width, int segments = 20, int treadLugs = 16, Color? tireColor = null, Color? hubColor = null)
    {
        var tire = tireColor ?? new Color(0.13f, 0.13f, 0.15f);
        var hub = hubColor ?? new Color(0.88f, 0.88f, 0.9f);
        var w = width * 0.5f;
        var lugHeight = treadLugs > 0 ? radius * 0.07f : 0f;
        var r = radius - lugHeight;          // tread surface; lugs bring the outer radius back to 'radius'
        var rim = r * 0.62f;
        var cap = r * 0.26f;
        var hubPlane = w - (width * 0.22f);  // depth of the recess
        var capFace = hubPlane + (width * 0.1f);
        var shoulder = MathF.Min(w * 0.35f, r * 0.12f);
        var slant = Vector2.Normalize(new Vector2(shoulder, shoulder));

        // Turn the lathe's Y axis into the axle (X); a proper rotation keeps the winding.
        var orientation = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        var builder = new MeshBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            // One side of the profile, walked from the axle outward, with the outward normal on the
            // walker's right. The other side is the mirror image walked the other way.
            builder.Color = hub;
            Strip(builder, segments, orientation, side, new(0f, capFace, 0f, 1f), new(cap, capFace, 0f, 1f));
            Strip(builder, segments, orientation, side, new(cap, capFace, 1f, 0f), new(cap, hubPlane, 1f, 0f));
            Strip(builder, segments, orientation, side, new(cap, hubPlane, 0f, 1f), new(rim, hubPlane, 0f, 1f));
            Strip(builder, segments, orientation, side, new(rim, hubPlane, -1f, 0f), new(rim, w, -1f, 0f));
            builder.Color = tire;
            Strip(builder, segments, orientation, side, new(rim, w, 0f, 1f), new(r - shoulder, w, 0f, 1f));
            Strip(builder, segments, orientation, side, new(r - shoulder, w, slant.X, slant.Y), new(r, w - shoulder, slant.X, slant.Y));
        }

        builder.Color = tire;
        Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { new(r, -(w - shoulder), 1f, 0f), new(r, w - shoulder, 1f, 0f) });

        if (treadLugs > 0)
        {
            var lug = Box(new Vector3(width * 0.46f, lugHeight * 2f, MathF.Tau * r / treadLugs * 0.5f));
            for (var k = 0; k < treadLugs; k++)
            {
                var across = (k % 2 == 0 ? -1f : 1f) * width * 0.24f;
                var angle = MathF.Tau * k / treadLugs;
                builder.Append(lug, Matrix4x4.CreateTranslation(across, r, 0f) * Matrix4x4.CreateRotationX(angle));
            }
        }

        return builder.ToMesh("Wheel");

        static void Strip(MeshBuilder builder, int segments, Matrix4x4 orientation, int side, ProfilePoint a, ProfilePoint b)
        {
            // Mirrored about the wheel's centre plane: flip Y, and walk the other way so the
            // outward normal stays on the right.
            if (side > 0)
            {
                Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { b, a });
            }
            else
            {
                Revolve(builder, segments, orientation, stackalloc ProfilePoint[] { a.Mirrored(), b.Mirrored() });
            }
        }
    }

    /// <summary>A UV sphere: <paramref name="rings"/> steps from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 24)
    {
        rings = Math.Max(rings, 2);
        Span<ProfilePoint> profile = stackalloc ProfilePoint[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var phi = (-MathF.PI / 2f) + (MathF.PI * j / rings);
            var (sin, cos) = MathF.SinCos(phi);
            profile[j] = new ProfilePoint(j == 0 || j == rings ? 0f : radius * cos, radius * sin, cos, sin);
        }

        var builder = new MeshBuilder();
        Revolve(builder, segments, Matrix4x4.Identity, profile);
        return builder.ToMesh("Sphere");
    }

    /// <summary>A capsule along Y: <paramref name="height"/> is the full length including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int rings = 6, int segments = 24)
    {
        rings = Math.Max(rings, 1);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        Span<ProfilePoint> profile = stackalloc ProfilePoint[(rings + 1) * 2];
        for (var j = 0; j <= rings; j++)
        {
            // Bottom cap from the pole to the equator, then the top cap from its equator to the pole.
            var phi = (-MathF.PI / 2f) + (MathF.PI / 2f * j / rings);
            var (sin, cos) = MathF.SinCos(phi);
            profile[j] = new ProfilePoint(j == 0 ? 0f : radius * cos, -half + (radius * sin), cos, sin);
            var (topSin, topCos) = MathF.SinCos(MathF.PI / 2f * j / rings);
            profile[rings + 1 + j] = new ProfilePoint(j == rings ? 0f : radius * topCos, half + (radius * topSin), topCos, topSin);
        }

        var builder = new MeshBuilder();
        Revolve(builder, segments, Matrix4x4.Identity, profile);
        return builder.ToMesh("Capsule");
    }

    /// <summary>
    /// A flat grid in the XZ plane facing +Y, <paramref name="resolutionX"/> x <paramref name="resolutionZ"/>
    /// cells (more cells = more vertices to dent or wave). The texture spans the whole plane once.
    /// </summary>
    public static Mesh Plane(float width, float depth, int resolutionX = 1, int resolutionZ = 1)
    {
        resolutionX = Math.Max(resolutionX, 1);
        resolutionZ = Math.Max(resolutionZ, 1);
        var builder = new MeshBuilder();
        for (var z = 0; z <= resolutionZ; z++)
        {
            for (var x = 0; x <= resolutionX; x++)
            {
                var u = (float)x / resolutionX;
                var v = (float)z / resolutionZ;
                builder.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var stride = resolutionX + 1;
        for (var z = 0; z < resolutionZ; z++)
        {
            for (var x = 0; x < resolutionX; x++)
            {
                var i = (z * stride) + x;
                builder.AddTriangle(i, i + stride, i + 1);
                builder.AddTriangle(i + 1, i + stride, i + stride + 1);
            }
        }

        return builder.ToMesh("Plane");
    }

    /// <summary>
    /// A ramp: flat underneath, a vertical wall at the back (-Z, forward) of full
    /// <paramref name="size"/>.Y height, sloping down to nothing at the front edge (+Z). Driving
    /// forward (towards -Z) goes uphill.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var e = size * 0.5f;
        var a = new Vector3(-e.X, -e.Y, -e.Z);
        var b = new Vector3(e.X, -e.Y, -e.Z);
        var c = new Vector3(e.X, -e.Y, e.Z);
        var d = new Vector3(-e.X, -e.Y, e.Z);
        var top0 = new Vector3(-e.X, e.Y, -e.Z);
        var top1 = new Vector3(e.X, e.Y, -e.Z);
        var inside = new Vector3(0f, -e.Y / 3f, -e.Z / 3f);
        var builder = new MeshBuilder();
        builder.AddFacet(stackalloc Vector3[] { a, b, c, d }, inside);
        builder.AddFacet(stackalloc Vector3[] { a, b, top1, top0 }, inside);
        builder.AddFacet(stackalloc Vector3[] { d, c, top1, top0 }, inside);
        builder.AddFacet(stackalloc Vector3[] { a, d, top0 }, inside);
        builder.AddFacet(stackalloc Vector3[] { b, c, top1 }, inside);
        return builder.ToMesh("Wedge");
    }

    private static void AddBoxFace(MeshBuilder builder, Vector3 normal, Vector3 up, Vector3 extents)
    {
        // right x up = normal, so (-r-u, r-u, r+u, -r+u) runs counter-clockwise seen from outside.
        var right = Vector3.Cross(up, normal);
        var c = normal * extents;
        var r = right * extents;
        var u = up * extents;
        builder.AddQuad(c - r - u, c + r - u, c + r + u, c - r + u, normal);
    }

    /// <summary>
    /// Spins a profile in the (radius, height) plane about Y and adds the surface. The profile is
    /// walked so that its outward normal points to the walker's right (clockwise from the walking
    /// direction); points on the axis (radius 0) close the surface with single triangles.
    /// </summary>
    private static void Revolve(MeshBuilder builder, int segments, in Matrix4x4 orientation, ReadOnlySpan<ProfilePoint> profile)
    {
        segments = Math.Max(segments, 3);
        var length = 0f;
        for (var j = 1; j < profile.Length; j++)
        {
            length += Vector2.Distance(profile[j].Position, profile[j - 1].Position);
        }

        var first = builder.VertexCount;
        var walked = 0f;
        for (var j = 0; j < profile.Length; j++)
        {
            if (j > 0)
            {
                walked += Vector2.Distance(profile[j].Position, profile[j - 1].Position);
            }

            var p = profile[j];
            var v = length > 0f ? 1f - (walked / length) : 0f;
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
                var position = new Vector3(p.Radius * cos, p.Height, p.Radius * sin);
                var normal = new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin);
                builder.AddVertex(Vector3.Transform(position, orientation), Vector3.TransformNormal(normal, orientation), new Vector2((float)i / segments, v));
            }
        }

        var stride = segments + 1;
        for (var j = 0; j + 1 < profile.Length; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var lower = first + (j * stride) + i;
                var upper = lower + stride;
                if (profile[j].Radius > 0f)
                {
                    builder.AddTriangle(lower, upper, lower + 1);
                }

                if (profile[j + 1].Radius > 0f)
                {
                    builder.AddTriangle(lower + 1, upper, upper + 1);
                }
            }
        }
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }

    private readonly struct ProfilePoint
    {
        public ProfilePoint(float radius, float height, float normalRadial, float normalHeight)
        {
            Radius = radius;
            Height = height;
            Normal = new Vector2(normalRadial, normalHeight);
        }

        public float Radius { get; }

        public float Height { get; }

        public Vector2 Normal { get; }

        public Vector2 Position => new(Radius, Height);

        public ProfilePoint Mirrored() => new(Radius, -Height, Normal.X, -Normal.Y);
    }
}
