using System.Numerics;

namespace Crashfield.Engine.UI;

/// <summary>The geometry of filled images, apart from any object so it can be tested on its own. Screen-style y down.</summary>
public static class ImageFill
{
    /// <summary>Most points a radial fill polygon needs: the centre, the start, up to 4 corners and the end.</summary>
    public const int MaxRadialPoints = 8;

    /// <summary>
    /// The visible part of a linear fill: the sub-rectangle of <paramref name="rect"/> and the matching part of
    /// <paramref name="uv"/> (texture coordinates, v down).
    /// </summary>
    public static (Rect Rect, Rect Uv) Linear(Rect rect, Rect uv, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            var h = rect.Height * amount;
            var uh = uv.Height * amount;
            return origin == FillOrigin.Top
                ? (rect with { Height = h }, uv with { Height = uh })
                : (new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
        }

        var w = rect.Width * amount;
        var uw = uv.Width * amount;
        return origin == FillOrigin.Right
            ? (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height))
            : (rect with { Width = w }, uv with { Width = uw });
    }

    /// <summary>
    /// The polygon of a radial fill as a triangle fan: point 0 is the centre, then points along the rectangle's edge from the
    /// middle of the <paramref name="origin"/> side, sweeping <paramref name="amount"/> of a full turn. Returns the point count
    /// (0 when nothing shows).
    /// </summary>
    public static int Radial(Rect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || points.Length < MaxRadialPoints)
        {
            return 0;
        }

        // Angles in "screen degrees": 0 = +x, 90 = +y (down), so increasing angle turns clockwise on screen.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * amount * (clockwise ? 1f : -1f);
        var count = 0;
        points[count++] = rect.Center;
        points[count++] = EdgePoint(rect, start);

        // The polygon bends wherever the sweep passes a corner of the rectangle.
        Span<float> corners = stackalloc float[4];
        corners[0] = Angle(rect, rect.XMax, rect.YMax);
        corners[1] = Angle(rect, rect.X, rect.YMax);
        corners[2] = Angle(rect, rect.X, rect.Y);
        corners[3] = Angle(rect, rect.XMax, rect.Y);
        var step = clockwise ? 1 : -1;
        var end = start + sweep;
        var a = start;
        while (true)
        {
            var next = NextCorner(corners, a, step);
            var passed = clockwise ? next >= end : next <= end;
            if (passed)
            {
                break;
            }

            points[count++] = EdgePoint(rect, next);
            a = next;
        }

        points[count++] = EdgePoint(rect, end);
        return count;
    }

    /// <summary>Texture coordinates of a point inside <paramref name="rect"/>, mapped into <paramref name="uv"/>.</summary>
    public static Vector2 UvAt(Rect rect, Rect uv, Vector2 point)
    {
        var t = (point - rect.Position) / rect.Size;
        return uv.Position + t * uv.Size;
    }

    private static float Angle(Rect rect, float x, float y)
    {
        var c = rect.Center;
        var deg = MathF.Atan2(y - c.Y, x - c.X) * (180f / MathF.PI);
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>The next corner angle strictly beyond <paramref name="angle"/> in the sweep direction (unwrapped).</summary>
    private static float NextCorner(ReadOnlySpan<float> corners, float angle, int step)
    {
        var best = step > 0 ? float.MaxValue : float.MinValue;
        foreach (var corner in corners)
        {
            for (var turn = -2; turn <= 2; turn++)
            {
                var c = corner + turn * 360f;
                if (step > 0 ? c > angle + 1e-4f && c < best : c < angle - 1e-4f && c > best)
                {
                    best = c;
                }
            }
        }

        return best;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var half = rect.Size * 0.5f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return rect.Center + dir * MathF.Min(tx, ty);
    }
}
