using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// The six planes of a view volume, normals pointing inside. Built from a System.Numerics
/// view-projection matrix (row vectors, clip depth 0..1 as produced by
/// <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/>).
/// </summary>
public readonly struct Frustum
{
    private const int PlaneCount = 6;

    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = v * m, so each clip coordinate is v dotted with one column of m.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            ToPlane(w + x),
            ToPlane(w - x),
            ToPlane(w + y),
            ToPlane(w - y),
            ToPlane(z),
            ToPlane(w - z));
    }

    /// <summary>True when the point is inside or on the boundary.</summary>
    public bool Contains(Vector3 point) =>
        Side(_left, point) >= 0f && Side(_right, point) >= 0f && Side(_bottom, point) >= 0f
        && Side(_top, point) >= 0f && Side(_near, point) >= 0f && Side(_far, point) >= 0f;

    /// <summary>
    /// True when the box is inside or straddles the volume. Conservative: a box near a corner of
    /// the volume may test true while just outside it, never the other way round.
    /// </summary>
    public bool Intersects(in Bounds box) =>
        !Outside(_left, box) && !Outside(_right, box) && !Outside(_bottom, box)
        && !Outside(_top, box) && !Outside(_near, box) && !Outside(_far, box);

    /// <summary>
    /// As <see cref="Intersects(in Bounds)"/>, testing first the plane that ruled the box out last time
    /// (<paramref name="lastOutside"/>, updated): a box that stays out of view is usually out past the same
    /// plane, so it costs one test instead of up to six. The answer is the same.
    /// </summary>
    public bool Intersects(in Bounds box, ref int lastOutside)
    {
        if ((uint)lastOutside < PlaneCount && Outside(PlaneAt(lastOutside), box))
        {
            return false;
        }

        lastOutside = Outside(_left, box) ? 0
            : Outside(_right, box) ? 1
            : Outside(_bottom, box) ? 2
            : Outside(_top, box) ? 3
            : Outside(_near, box) ? 4
            : Outside(_far, box) ? 5
            : -1;
        return lastOutside < 0;
    }

    private Plane PlaneAt(int index) => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        _ => _far,
    };

    private static Plane ToPlane(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    private static float Side(in Plane plane, Vector3 point) => Plane.DotCoordinate(plane, point);

    private static bool Outside(in Plane plane, in Bounds box)
    {
        var reach = Vector3.Dot(box.Extents, Vector3.Abs(plane.Normal));
        return Side(plane, box.Center) < -reach;
    }
}
