using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Exact overlap tests for the placed shapes trigger pairs are nearly always made of (a truck's trigger hull
/// against another truck's boxes and wheel balls, pickups' boxes): boxes by their separating axes, balls by their
/// nearest points. The general iterative test takes many rounds for shapes that nearly touch, and trucks brushing
/// past one another make several such pairs every step.
/// </summary>
internal static class PlacedShapeOverlap
{
    /// <summary>Added to the turned axes' weights so that nearly parallel edges give no false separating axis.</summary>
    private const float ParallelSlack = 1e-6f;

    /// <summary>
    /// Whether the two placed shapes overlap, when both are boxes or balls (false from <paramref name="settled"/>
    /// otherwise: the caller falls back to the general test). Each comes with its body's orientation and its own
    /// centre in the world; <paramref name="slack"/> grows both shapes by that many metres all round.
    /// </summary>
    public static bool Test(ColliderShape a, in JQuaternion orientationA, in JVector centreA, ColliderShape b, in JQuaternion orientationB,
        in JVector centreB, out bool settled, float slack = 0f)
    {
        settled = (a.IsBox || a.BallRadius > 0f) && (b.IsBox || b.BallRadius > 0f);
        if (!settled)
        {
            return false;
        }

        if (a.BallRadius > 0f && b.BallRadius > 0f)
        {
            float reach = a.BallRadius + b.BallRadius + (2f * slack);
            return (centreB - centreA).LengthSquared() <= reach * reach;
        }

        if (a.BallRadius > 0f)
        {
            return BallMeetsBox(centreA, a.BallRadius + slack, b, orientationB, centreB, slack);
        }

        if (b.BallRadius > 0f)
        {
            return BallMeetsBox(centreB, b.BallRadius + slack, a, orientationA, centreA, slack);
        }

        return BoxesMeet(a, orientationA, centreA, b, orientationB, centreB, slack);
    }

    private static bool BallMeetsBox(in JVector ball, float radius, ColliderShape box, in JQuaternion orientation, in JVector centre, float slack)
    {
        Axes(box, orientation, out var x, out var y, out var z);
        var half = box.HalfExtents + new JVector(slack);
        var offset = ball - centre;
        float dx = Outside(JVector.Dot(offset, x), half.X);
        float dy = Outside(JVector.Dot(offset, y), half.Y);
        float dz = Outside(JVector.Dot(offset, z), half.Z);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
    }

    /// <summary>How far a coordinate lies beyond the box's half extent on its axis (0 inside).</summary>
    private static float Outside(float coordinate, float half) => MathF.Max(MathF.Abs(coordinate) - half, 0f);

    /// <summary>The separating axis test of two turned boxes: their six face normals and the nine edge crossings.</summary>
    private static bool BoxesMeet(ColliderShape a, in JQuaternion orientationA, in JVector centreA, ColliderShape b, in JQuaternion orientationB,
        in JVector centreB, float slack)
    {
        Axes(a, orientationA, out var a0, out var a1, out var a2);
        Axes(b, orientationB, out var b0, out var b1, out var b2);
        var ea = a.HalfExtents + new JVector(slack);
        var eb = b.HalfExtents + new JVector(slack);
        var d = centreB - centreA;

        // B's axes in A's frame, and the offset too.
        float r00 = JVector.Dot(a0, b0), r01 = JVector.Dot(a0, b1), r02 = JVector.Dot(a0, b2);
        float r10 = JVector.Dot(a1, b0), r11 = JVector.Dot(a1, b1), r12 = JVector.Dot(a1, b2);
        float r20 = JVector.Dot(a2, b0), r21 = JVector.Dot(a2, b1), r22 = JVector.Dot(a2, b2);
        float t0 = JVector.Dot(d, a0), t1 = JVector.Dot(d, a1), t2 = JVector.Dot(d, a2);
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;

        // A's faces.
        if (MathF.Abs(t0) > ea.X + (eb.X * q00) + (eb.Y * q01) + (eb.Z * q02) ||
            MathF.Abs(t1) > ea.Y + (eb.X * q10) + (eb.Y * q11) + (eb.Z * q12) ||
            MathF.Abs(t2) > ea.Z + (eb.X * q20) + (eb.Y * q21) + (eb.Z * q22))
        {
            return false;
        }

        // B's faces.
        if (MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20)) > (ea.X * q00) + (ea.Y * q10) + (ea.Z * q20) + eb.X ||
            MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21)) > (ea.X * q01) + (ea.Y * q11) + (ea.Z * q21) + eb.Y ||
            MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22)) > (ea.X * q02) + (ea.Y * q12) + (ea.Z * q22) + eb.Z)
        {
            return false;
        }

        // The edge crossings: A's axis i with B's axis j.
        return !(MathF.Abs((t2 * r10) - (t1 * r20)) > (ea.Y * q20) + (ea.Z * q10) + (eb.Y * q02) + (eb.Z * q01) ||
                 MathF.Abs((t2 * r11) - (t1 * r21)) > (ea.Y * q21) + (ea.Z * q11) + (eb.X * q02) + (eb.Z * q00) ||
                 MathF.Abs((t2 * r12) - (t1 * r22)) > (ea.Y * q22) + (ea.Z * q12) + (eb.X * q01) + (eb.Y * q00) ||
                 MathF.Abs((t0 * r20) - (t2 * r00)) > (ea.X * q20) + (ea.Z * q00) + (eb.Y * q12) + (eb.Z * q11) ||
                 MathF.Abs((t0 * r21) - (t2 * r01)) > (ea.X * q21) + (ea.Z * q01) + (eb.X * q12) + (eb.Z * q10) ||
                 MathF.Abs((t0 * r22) - (t2 * r02)) > (ea.X * q22) + (ea.Z * q02) + (eb.X * q11) + (eb.Y * q10) ||
                 MathF.Abs((t1 * r00) - (t0 * r10)) > (ea.X * q10) + (ea.Y * q00) + (eb.Y * q22) + (eb.Z * q21) ||
                 MathF.Abs((t1 * r01) - (t0 * r11)) > (ea.X * q11) + (ea.Y * q01) + (eb.X * q22) + (eb.Z * q20) ||
                 MathF.Abs((t1 * r02) - (t0 * r12)) > (ea.X * q12) + (ea.Y * q02) + (eb.X * q21) + (eb.Y * q20));
    }

    /// <summary>
    /// Whether <paramref name="a"/>, moved along <paramref name="motion"/> without turning, may meet <paramref name="b"/>
    /// on the way, for boxes and balls (a ball stands in as the cube round it); false only when both are grown by
    /// <paramref name="slack"/> and still pass clear, so that a sweep of the real shapes would surely find nothing.
    /// <paramref name="settled"/> is false for other shapes.
    /// </summary>
    public static bool MayMeetMoving(ColliderShape a, in JQuaternion orientationA, in JVector centreA, in JVector motion, ColliderShape b,
        in JQuaternion orientationB, in JVector centreB, float slack, out bool settled)
    {
        settled = (a.IsBox || a.BallRadius > 0f) && (b.IsBox || b.BallRadius > 0f);
        if (!settled)
        {
            return true;
        }

        if (a.BallRadius > 0f && b.BallRadius > 0f)
        {
            // The nearest the moving centre comes to the other one.
            var offset = centreB - centreA;
            float length = motion.LengthSquared();
            float along = length > 0f ? Math.Clamp(JVector.Dot(offset, motion) / length, 0f, 1f) : 0f;
            float reach = a.BallRadius + b.BallRadius + (2f * slack);
            return (offset - (along * motion)).LengthSquared() <= reach * reach;
        }

        // A ball is held by the cube of its radius in any frame: take the box's frame for it.
        var first = new Frame(a.IsBox ? a : b, a.IsBox ? orientationA : orientationB, a.IsBox ? a.HalfExtents : new JVector(a.BallRadius), slack);
        var second = new Frame(b.IsBox ? b : a, b.IsBox ? orientationB : orientationA, b.IsBox ? b.HalfExtents : new JVector(b.BallRadius), slack);
        var window = new Window(centreB - centreA, motion);
        for (int i = 0; i < 3; i++)
        {
            var axisA = first.Axis(i);
            if (!window.Narrow(axisA, first, second) || !window.Narrow(second.Axis(i), first, second))
            {
                return false;
            }

            for (int j = 0; j < 3; j++)
            {
                var axis = JVector.Cross(axisA, second.Axis(j));

                // Nearly parallel edges give no axis worth testing; leaving one out can only keep the pair.
                if (axis.LengthSquared() > 1e-6f && !window.Narrow(axis, first, second))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The box's own axes in the world: its placement in the body, then the body's turn.</summary>
    private static void Axes(ColliderShape box, in JQuaternion orientation, out JVector x, out JVector y, out JVector z)
    {
        var m = box.Transformation;
        x = JVector.Transform(new JVector(m.M11, m.M21, m.M31), orientation);
        y = JVector.Transform(new JVector(m.M12, m.M22, m.M32), orientation);
        z = JVector.Transform(new JVector(m.M13, m.M23, m.M33), orientation);
    }

    /// <summary>A box's axes in the world and its half extents, grown by a slack.</summary>
    private readonly struct Frame
    {
        private readonly JVector _x;
        private readonly JVector _y;
        private readonly JVector _z;
        private readonly JVector _half;

        public Frame(ColliderShape box, in JQuaternion orientation, in JVector half, float slack)
        {
            Axes(box, orientation, out _x, out _y, out _z);
            _half = half + new JVector(slack);
        }

        public JVector Axis(int i) => i == 0 ? _x : i == 1 ? _y : _z;

        /// <summary>Half the length of the box's shadow on <paramref name="axis"/> (as long as the axis is).</summary>
        public float Reach(in JVector axis) =>
            (_half.X * MathF.Abs(JVector.Dot(axis, _x))) + (_half.Y * MathF.Abs(JVector.Dot(axis, _y))) + (_half.Z * MathF.Abs(JVector.Dot(axis, _z)));
    }

    /// <summary>The share of the motion during which the two boxes' shadows on every axis tested so far overlap.</summary>
    private struct Window
    {
        private readonly JVector _offset;
        private readonly JVector _motion;
        private float _from;
        private float _to;

        public Window(in JVector offset, in JVector motion)
        {
            _offset = offset;
            _motion = motion;
            _from = 0f;
            _to = 1f;
        }

        /// <summary>Narrows the window to the times the shadows on <paramref name="axis"/> overlap; false once it is empty.</summary>
        public bool Narrow(in JVector axis, in Frame first, in Frame second)
        {
            float reach = first.Reach(axis) + second.Reach(axis);
            float gap = JVector.Dot(_offset, axis);
            float closing = JVector.Dot(_motion, axis);
            if (MathF.Abs(closing) < 1e-9f)
            {
                return MathF.Abs(gap) <= reach;
            }

            // The moving box's shadow is within reach of the other's while |gap - t closing| <= reach.
            float enter = (gap - reach) / closing;
            float leave = (gap + reach) / closing;
            if (enter > leave)
            {
                (enter, leave) = (leave, enter);
            }

            _from = MathF.Max(_from, enter);
            _to = MathF.Min(_to, leave);
            return _from <= _to;
        }
    }
}
