using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Turns every touching pair that involves a trigger into an overlap record instead of a contact:
/// no arbiter is made, so nothing pushes. Other pairs go on to Jitter's own filter (which removes
/// snagging on triangle-mesh edges).
/// </summary>
internal sealed class TriggerNarrowPhaseFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _inner;
    private readonly TriggerTracker _triggers;

    public TriggerNarrowPhaseFilter(INarrowPhaseFilter? inner, TriggerTracker triggers)
    {
        _inner = inner;
        _triggers = triggers;
    }

    /// <remarks>Thread-safe: the tracker records under its own lock.</remarks>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Binding.IsTrigger || b.Binding.IsTrigger))
        {
            // A negative penetration is a speculative contact: the shapes are still apart.
            if (penetration >= 0f)
            {
                _triggers.Record(a.Binding, b.Binding);
            }

            return false;
        }

        return _inner is null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
