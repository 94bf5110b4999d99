using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// Shapes the truck and prop models are assembled from, appended straight into a
/// <see cref="MeshBuilder"/> in its current colour: boxes with rounded edges and smooth normals
/// (optionally narrowing towards the top, as a cab does), tubes between two points, and discs.
/// </summary>
public static class ModelKit
{
    private static readonly Mesh UnitTube = MeshFactory.Cylinder(1f, 1f, 8);
    private static readonly Mesh UnitRod = MeshFactory.Cylinder(1f, 1f, 5);

    /// <summary>
    /// A box of <paramref name="size"/> centred at <paramref name="centre"/> whose edges and corners
    /// are rounded with <paramref name="radius"/>; <paramref name="topScale"/> below 1 narrows the
    /// box (in X and Z) towards its top. Normals are the true surface normals, so it shades smooth.
    /// With no <paramref name="segments"/> the edges are sharp (a far model's plain box, 12 triangles).
    /// </summary>
    public static void RoundedBox(MeshBuilder builder, Vector3 centre, Vector3 size, float radius, float topScale = 1f, int segments = 2)
    {
        var e = size * 0.5f;
        bool sharp = segments <= 0;
        segments = Math.Max(segments, 0);
        float r = sharp ? 0f : Math.Clamp(radius, 0.001f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.98f);
        var inner = e - new Vector3(r);
        Span<float> coords = stackalloc float[(segments * 2) + 2];
        Span<float> vCoords = stackalloc float[coords.Length];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3;
                int v = (axis + 2) % 3;
                int first = builder.VertexCount;
                int count = Coordinates(coords, inner[u], r, segments);
                Coordinates(vCoords, inner[v], r, segments);
                for (int j = 0; j < count; j++)
                {
                    for (int i = 0; i < count; i++)
                    {
                        var q = Vector3.Zero;
                        q[axis] = sign * e[axis];
                        q[u] = coords[i];
                        q[v] = vCoords[j];
                        var clamped = Vector3.Clamp(q, -inner, inner);
                        var n = sharp ? Face(axis, sign) : Vector3.Normalize(q - clamped);
                        var p = clamped + (n * r);
                        Taper(ref p, ref n, e.Y, topScale);
                        builder.AddVertex(centre + p, n, new Vector2(i / (float)(count - 1), j / (float)(count - 1)));
                    }
                }

                for (int j = 0; j + 1 < count; j++)
                {
                    for (int i = 0; i + 1 < count; i++)
                    {
                        int a = first + (j * count) + i;
                        int b = a + 1;
                        int c = a + count;
                        int d = c + 1;

                        // u x v = axis: counter-clockwise seen from outside on the + face, the other way on the - face.
                        if (sign > 0)
                        {
                            builder.AddTriangle(a, b, d);
                            builder.AddTriangle(a, d, c);
                        }
                        else
                        {
                            builder.AddTriangle(a, d, b);
                            builder.AddTriangle(a, c, d);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A round tube of <paramref name="radius"/> from <paramref name="from"/> to <paramref name="to"/> (roll-cage bars, exhausts, axles).</summary>
    public static void Tube(MeshBuilder builder, Vector3 from, Vector3 to, float radius, bool smooth = true)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-4f)
        {
            return;
        }

        builder.Append(smooth ? UnitTube : UnitRod, TubeMatrix(from, to, radius));
    }

    /// <summary>The transform that stretches a unit cylinder (radius 1, height 1, along Y) into a tube between two points.</summary>
    public static Matrix4x4 TubeMatrix(Vector3 from, Vector3 to, float radius)
    {
        var axis = to - from;
        float length = MathF.Max(axis.Length(), 1e-4f);
        var direction = axis / length;
        return Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateFromQuaternion(FromUp(direction))
            * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>A short cylinder (lamp lens, bolt head, pod) whose flat face looks along <paramref name="facing"/>; <paramref name="plain"/> keeps it five-sided.</summary>
    public static void Disc(MeshBuilder builder, Vector3 centre, Vector3 facing, float radius, float depth, bool plain = false) =>
        Tube(builder, centre - (facing * (depth * 0.5f)), centre + (facing * (depth * 0.5f)), radius, smooth: !plain && radius > 0.2f);

    /// <summary>A darker or lighter shade of <paramref name="c"/>, always opaque (scaling a colour also scales its alpha).</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>
    /// The rotation that turns +Y onto <paramref name="direction"/> (unit length): the shortest arc, built from
    /// the cross product and the half-way vector without any trigonometry (the suspension links ask every frame).
    /// </summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // Y cross direction is (z, 0, -x); with w = 1 + cos the normalised result has half the angle.
        return Quaternion.Normalize(new Quaternion(direction.Z, 0f, -direction.X, 1f + dot));
    }

    private static Vector3 Face(int axis, int sign)
    {
        var n = Vector3.Zero;
        n[axis] = sign;
        return n;
    }

    /// <summary>
    /// Face coordinates along one axis of a rounded box: the flat middle as one span, each rounded
    /// edge in <paramref name="segments"/> steps of equal angle. Returns the count written.
    /// </summary>
    private static int Coordinates(Span<float> coords, float inner, float radius, int segments)
    {
        int n = 0;
        for (int k = segments; k >= 1; k--)
        {
            coords[n++] = -inner - (radius * MathF.Tan(MathF.PI / 4f * k / segments));
        }

        coords[n++] = -inner;
        coords[n++] = inner;
        for (int k = 1; k <= segments; k++)
        {
            coords[n++] = inner + (radius * MathF.Tan(MathF.PI / 4f * k / segments));
        }

        return n;
    }

    /// <summary>Narrows X and Z linearly with height and turns the normal with the surface (inverse transpose of the taper).</summary>
    private static void Taper(ref Vector3 p, ref Vector3 n, float halfHeight, float topScale)
    {
        if (topScale == 1f)
        {
            return;
        }

        float slope = (topScale - 1f) / (2f * halfHeight);
        float s = 1f + (slope * (p.Y + halfHeight));
        var turned = new Vector3(n.X / s, n.Y - (p.X * slope / s * n.X) - (p.Z * slope / s * n.Z), n.Z / s);
        p = new Vector3(p.X * s, p.Y, p.Z * s);
        n = Vector3.Normalize(turned);
    }
}
