using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Drops pairs whose layers do not collide (or that were ignored one by one) before the narrow phase, and
/// settles every pair with a trigger in it here: a trigger only needs to know whether the shapes overlap,
/// so it gets an overlap test and an overlap record instead of the contact solver's penetration search,
/// and no contact is made, so nothing pushes. Pairs that Jitter would not test (both asleep, or neither
/// dynamic) record nothing, as before.
/// </summary>
internal sealed class LayerBroadPhaseFilter : IBroadPhaseFilter
{
    /// <summary>Metres two world boxes must be apart to count as clear, far beyond rounding and the overlap test's tolerance.</summary>
    private const float BoxPad = 1e-3f;

    /// <summary>Metres solid shapes must be apart to be left out of the contact search, far beyond its tolerance.</summary>
    private const float ApartSlack = 1e-3f;

    private readonly CollisionRules _rules;
    private readonly TriggerTracker _triggers;

    public LayerBroadPhaseFilter(CollisionRules rules, TriggerTracker triggers)
    {
        _rules = rules;
        _triggers = triggers;
    }

    /// <remarks>Called from the stepping thread (worker threads when stepping multithreaded); the tracker records under its own lock.</remarks>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Nearly every proxy is a placed shape: its class is a cheaper test than the interface.
        if ((proxyA as ColliderShape ?? proxyA as IColliderShape) is not { } a || (proxyB as ColliderShape ?? proxyB as IColliderShape) is not { } b)
        {
            return true;
        }

        if (!_rules.CanCollide(a.Binding, b.Binding))
        {
            return false;
        }

        if (!a.Binding.IsTrigger && !b.Binding.IsTrigger)
        {
            return !(proxyA is ColliderShape placedA && proxyB is ColliderShape placedB && Apart(placedA, placedB));
        }

        if (proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB && Overlap(shapeA, shapeB))
        {
            _triggers.Record(a.Binding, b.Binding);
        }

        return false;
    }

    /// <summary>
    /// Solid boxes and balls plainly apart (by more than <see cref="ApartSlack"/>), in a pair the contact search would
    /// test: most pairs the grown tree boxes make are such near misses, and the search would find no contact in them.
    /// </summary>
    private static bool Apart(ColliderShape shapeA, ColliderShape shapeB)
    {
        ref var bodyA = ref shapeA.RigidBody.Data;
        ref var bodyB = ref shapeB.RigidBody.Data;
        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        var centreA = bodyA.Position + JVector.Transform(shapeA.Translation, bodyA.Orientation);
        var centreB = bodyB.Position + JVector.Transform(shapeB.Translation, bodyB.Orientation);
        float reach = shapeA.Reach + shapeB.Reach + (2f * ApartSlack);
        if ((centreA - centreB).LengthSquared() > reach * reach)
        {
            return true;
        }

        bool overlap = PlacedShapeOverlap.Test(shapeA, bodyA.Orientation, centreA, shapeB, bodyB.Orientation, centreB, out bool settled, ApartSlack);
        return settled && !overlap;
    }

    private static bool Overlap(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        ref var bodyA = ref shapeA.RigidBody.Data;
        ref var bodyB = ref shapeB.RigidBody.Data;
        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        // Each shape lies inside its own world box, so boxes clear of each other (a hair beyond rounding) settle it
        // without the iterative test: most trigger pairs the grown tree boxes make are such near misses.
        var boxA = shapeA.WorldBoundingBox;
        var boxB = shapeB.WorldBoundingBox;
        if (boxA.Min.X > boxB.Max.X + BoxPad || boxB.Min.X > boxA.Max.X + BoxPad ||
            boxA.Min.Y > boxB.Max.Y + BoxPad || boxB.Min.Y > boxA.Max.Y + BoxPad ||
            boxA.Min.Z > boxB.Max.Z + BoxPad || boxB.Min.Z > boxA.Max.Z + BoxPad)
        {
            return false;
        }

        // Trucks brushing past each other's trigger hulls make many such pairs every step: two placed shapes
        // whose enclosing balls are apart cannot overlap, and boxes and balls are settled exactly, which spares
        // the iterative test.
        if (shapeA is ColliderShape placedA && shapeB is ColliderShape placedB)
        {
            var centreA = bodyA.Position + JVector.Transform(placedA.Translation, bodyA.Orientation);
            var centreB = bodyB.Position + JVector.Transform(placedB.Translation, bodyB.Orientation);
            float reach = placedA.Reach + placedB.Reach;
            if ((centreA - centreB).LengthSquared() > reach * reach)
            {
                return false;
            }

            bool overlap = PlacedShapeOverlap.Test(placedA, bodyA.Orientation, centreA, placedB, bodyB.Orientation, centreB, out bool settled);
            if (settled)
            {
                return overlap;
            }
        }

        return NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }
}
