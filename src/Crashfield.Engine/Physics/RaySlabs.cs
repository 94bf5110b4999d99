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

    public RaySlabs(in JVector origin, in JVector direction)
    {
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        _along = Vector128.LessThan(_direction * _direction, Vector128.Create(1e-24f));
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
        var near = Vector128.ConditionalSelect(_unused, Near, Vector128.Min(a, b));
        var far = Vector128.ConditionalSelect(_unused, Far, Vector128.Max(a, b));
        enter = MathF.Max(MathF.Max(0f, near.GetElement(0)), MathF.Max(near.GetElement(1), near.GetElement(2)));
        float exit = MathF.Min(float.MaxValue, MathF.Min(far.GetElement(0), MathF.Min(far.GetElement(1), far.GetElement(2))));
        var outside = (Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max)) & _along;
        return outside.AsUInt32() == Vector128<uint>.Zero && enter <= exit;
    }
}
