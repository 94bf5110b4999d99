using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A convex collider shape placed in its body's frame (the collider's pose relative to the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    /// <summary>A box placed by a rotation: rays can use the box's exact slab test in the box's own frame.</summary>
    private readonly bool _rotatedBox;

    /// <summary>
    /// For a ball placed by a rotation (which does not change it): the square of the radius a ray must start
    /// within to be plainly inside, 0 otherwise.
    /// </summary>
    private readonly float _ballInsideSquared;

    public ColliderShape(ColliderBinding binding, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Binding = binding;
        bool rotated = MathHelper.IsRotationMatrix(rotation);
        _rotatedBox = shape is BoxShape && rotated;
        // A millimetre in from the surface, well beyond the iterative method's tolerance, so both say "inside".
        float inside = shape is SphereShape ball && rotated ? ball.Radius - 1e-3f : 0f;
        _ballInsideSquared = inside > 0f ? inside * inside : 0f;
    }

    public ColliderBinding Binding { get; }

    /// <summary>
    /// Wheels, feelers and line-of-sight checks cast rays every step, and nearly everything they meet is a
    /// box. A placed shape would otherwise be ray cast by the general iterative method; a box is turned into
    /// its own frame and solved exactly, with the same conventions (lambda and normal zero from inside). A ray
    /// that starts well inside a ball (every wheel ray starts in its own wheel) gets that answer at once.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (_ballInsideSquared > 0f && (origin - Translation).LengthSquared() < _ballInsideSquared)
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
}
