using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A convex collider shape placed in its body's frame (the collider's pose relative to the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    /// <summary>A box placed by a rotation: rays can use the box's exact slab test in the box's own frame.</summary>
    private readonly bool _rotatedBox;

    /// <summary>Radius of a ball (0 for anything else).</summary>
    private readonly float _ballRadius;

    public ColliderShape(ColliderBinding binding, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Binding = binding;
        _rotatedBox = shape is BoxShape && MathHelper.IsRotationMatrix(rotation);
        _ballRadius = shape is SphereShape ball ? ball.Radius : 0f;
    }

    public ColliderBinding Binding { get; }

    /// <summary>
    /// Wheels, feelers and line-of-sight checks cast rays every step, and nearly everything they meet is a
    /// box or a truck's wheel ball. A placed shape would otherwise be ray cast by the general iterative method;
    /// a box is turned into its own frame and solved exactly, with the same conventions (lambda and normal zero
    /// from inside). Most rays that meet a wheel ball start inside it (a truck's own wheel and feeler rays): that
    /// is settled by one distance test with the iterative method's answer; rays from outside still go to it.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (_ballRadius > 0f && StartsInsideBall(origin))
        {
            normal = JVector.Zero;
            lambda = 0f;
            return true;
        }

        if (!_rotatedBox)
        {
            return base.LocalRayCast(origin, direction, out normal, out lambda);
        }

        var rotation = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, rotation);
        var localDirection = JVector.TransposedTransform(direction, rotation);
        bool hit = OriginalShape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda);
        normal = JVector.Transform(localNormal, rotation);
        return hit;
    }

    private bool StartsInsideBall(in JVector origin)
    {
        var offset = origin - Translation;
        return JVector.Dot(offset, offset) <= _ballRadius * _ballRadius;
    }
}
