using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// The box of world the sun's shadow map covers: a square of fixed size across the light, centred a little ahead of
/// the camera, reaching far up towards the sun (tall stands cast from outside the view) and some way past the ground.
/// Its axes follow the sun only, never the camera, and its centre moves in whole shadow-map texels, so a texel always
/// lands on the same patch of world and shadow edges stand still while the camera turns and drives.
/// </summary>
internal sealed class SunShadowBox
{
    /// <summary>How far the box reaches from its centre towards the sun, metres.</summary>
    public const float TowardsSun = 120f;

    /// <summary>How far it reaches past its centre, away from the sun, metres.</summary>
    public const float PastCentre = 60f;

    /// <summary>Share of the half-width (from the centre) where shadows start fading out towards the edge.</summary>
    public const float FadeStart = 0.8f;

    /// <summary>Depth steps of the box's centre along the light, metres (keeps stored depths from creeping).</summary>
    private const float DepthStep = 0.5f;

    public SunShadowBox(float halfWidth, int resolution, float focusAhead)
    {
        HalfWidth = halfWidth;
        Resolution = resolution;
        FocusAhead = focusAhead;
        TexelSize = 2f * halfWidth / resolution;
    }

    /// <summary>Half the side of the covered square, metres.</summary>
    public float HalfWidth { get; }

    /// <summary>Shadow-map texels across.</summary>
    public int Resolution { get; }

    /// <summary>How far ahead of the camera, along its view, the box is centred, metres.</summary>
    public float FocusAhead { get; }

    /// <summary>One shadow-map texel, metres.</summary>
    public float TexelSize { get; }

    /// <summary>World to clip space of the depth pass (System.Numerics row-vector form, GL depth -1..1).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World to shadow-map space: texture coordinates in X and Y, stored depth 0..1 in Z.</summary>
    public Matrix4x4 TextureMatrix { get; private set; }

    /// <summary>The light's axes: across (right, up) and along the light (the way it travels).</summary>
    public Vector3 Right { get; private set; }

    public Vector3 Up { get; private set; }

    public Vector3 Along { get; private set; }

    /// <summary>The snapped centre in light coordinates (right, up, along).</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Depth of the whole box along the light, metres.</summary>
    public static float Depth => TowardsSun + PastCentre;

    /// <summary>
    /// Places the box for this frame. <paramref name="lightDirection"/> is the way the sunlight travels;
    /// <paramref name="eye"/> and <paramref name="forward"/> are the camera's position and view direction.
    /// </summary>
    public void Fit(Vector3 lightDirection, Vector3 eye, Vector3 forward)
    {
        var along = Vector3.Normalize(lightDirection);
        var reference = MathF.Abs(along.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(along, reference));
        var up = Vector3.Cross(right, along);
        var focus = eye + (forward * FocusAhead);
        var centre = new Vector3(
            MathF.Round(Vector3.Dot(focus, right) / TexelSize) * TexelSize,
            MathF.Round(Vector3.Dot(focus, up) / TexelSize) * TexelSize,
            MathF.Round(Vector3.Dot(focus, along) / DepthStep) * DepthStep);
        Right = right;
        Up = up;
        Along = along;
        Centre = centre;

        // Light coordinates relative to the centre, scaled into -1..1 (depth: towards the sun is -1).
        var halfDepth = Depth * 0.5f;
        var middle = centre.Z + ((PastCentre - TowardsSun) * 0.5f);
        ViewProjection = Axes(right / HalfWidth, up / HalfWidth, along / halfDepth, new Vector3(-centre.X / HalfWidth, -centre.Y / HalfWidth, -middle / halfDepth));
        TextureMatrix = ViewProjection * new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>How much the shadow map is in charge at <paramref name="point"/>: 1 well inside, fading to 0 at the edge and beyond.</summary>
    public float Coverage(Vector3 point)
    {
        var across = MathF.Max(MathF.Abs(Vector3.Dot(point, Right) - Centre.X), MathF.Abs(Vector3.Dot(point, Up) - Centre.Y)) / HalfWidth;
        var depth = Vector3.Dot(point, Along) - Centre.Z;
        if (across >= 1f || depth <= -TowardsSun || depth >= PastCentre)
        {
            return 0f;
        }

        var t = Math.Clamp((across - FadeStart) / (1f - FadeStart), 0f, 1f);
        return 1f - (t * t * (3f - (2f * t)));
    }

    /// <summary>True when a caster inside <paramref name="bounds"/> can throw a shadow into the box.</summary>
    public bool Reaches(in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        return Overlaps(Vector3.Dot(c, Right) - Centre.X, Spread(Right, e), -HalfWidth, HalfWidth)
            && Overlaps(Vector3.Dot(c, Up) - Centre.Y, Spread(Up, e), -HalfWidth, HalfWidth)
            && Overlaps(Vector3.Dot(c, Along) - Centre.Z, Spread(Along, e), -TowardsSun, PastCentre);
    }

    private static float Spread(Vector3 axis, Vector3 extents) =>
        (MathF.Abs(axis.X) * extents.X) + (MathF.Abs(axis.Y) * extents.Y) + (MathF.Abs(axis.Z) * extents.Z);

    private static bool Overlaps(float centre, float spread, float min, float max) => centre + spread > min && centre - spread < max;

    /// <summary>A row-vector matrix whose columns dot a point with the three axes, then add <paramref name="offset"/>.</summary>
    private static Matrix4x4 Axes(Vector3 x, Vector3 y, Vector3 z, Vector3 offset) => new(
        x.X, y.X, z.X, 0f,
        x.Y, y.Y, z.Y, 0f,
        x.Z, y.Z, z.Z, 0f,
        offset.X, offset.Y, offset.Z, 1f);
}
