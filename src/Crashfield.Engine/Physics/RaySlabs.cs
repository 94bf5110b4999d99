using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// One ray set up for box tests against Jitter's tree boxes, three axes at a time. Jitter clips the ray axis
/// by axis and stops at the first axis that misses; taking the latest entry and the earliest exit over the
/// three at once passes and fails the same boxes with the same entry: the same divisions (lane by lane, each
/// rounded as on its own), compared the same way. An axis the ray runs along only asks whether the origin
/// lies inside that slab, as in Jitter.
/// </summary>
internal readonly struct RaySlabs
{
    private static readonly Vector128<float> Far = Vector128.Create(float.MaxValue);
    private static readonly Vector128<float> Near = Vector128.Create(-float.MaxValue);

    private readonly Vector128<float> _origin;
    private readonly Vector128<float> _direction;

    /// <summary>Lanes that are no slab: axes the ray runs along, and the fourth lane.</summary>
    private readonly Vector128<float> _unused;

    /// <summary>The axes the ray runs along.</summary>
    private readonly Vector128<float> _along;

    /// <summary>Whether it runs along any axis at all (hardly ever), so that the inside-the-slab test is needed.</summary>
    private readonly bool _anyAlong;

    public RaySlabs(in JVector origin, in JVector direction)
    {
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        _along = Vector128.LessThan(_direction * _direction, Vector128.Create(1e-24f));
        _anyAlong = _along.AsUInt32() != Vector128<uint>.Zero;
        _unused = _along | Vector128.Create(0, 0, 0, -1).AsSingle();
    }

    /// <summary>Whether the ray meets the box, and where it enters it (0 when it starts inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Enters(in TreeBox box, out float enter)
    {
        var min = box.VectorMin;
        var max = box.VectorMax;
        var a = (min - _origin) / _direction;
        var b = (max - _origin) / _direction;

        // The plain minimum and maximum instructions: the careful forms (which order -0 before +0 and pass NaN on)
        // cost several instructions each, and neither case can change an answer here. A lane that could hold NaN
        // (an axis the ray runs along) is replaced below, and the entry and exit are only ever compared, where -0
        // and +0 are equal. The unused lanes hold the extremes, which never win across the register.
        var near = Vector128.ConditionalSelect(_unused, Near, Vector128.MinNative(a, b));
        var far = Vector128.ConditionalSelect(_unused, Far, Vector128.MaxNative(a, b));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        enter = near.ToScalar();
        enter = enter > 0f ? enter : 0f;
        float exit = far.ToScalar();
        if (_anyAlong && ((Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max)) & _along).AsUInt32() != Vector128<uint>.Zero)
        {
            return false;
        }

        return enter <= exit;
    }
}
