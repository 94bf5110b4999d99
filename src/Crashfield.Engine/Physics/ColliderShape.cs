using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A convex collider shape placed in its body's frame (the collider's pose relative to the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    /// <summary>Share of a ball's radius (plus a millimetre-scale floor) by which a ray must pass it to count as a clear miss.</summary>
    private const float ClearMargin = 1e-3f;

    /// <summary>A box placed by a rotation: rays can use the box's exact slab test in the box's own frame.</summary>
    private readonly bool _rotatedBox;

    /// <summary>Radius of a ball placed by a rotation (which does not change it), 0 otherwise.</summary>
    private readonly float _ballRadius;

    /// <summary>
    /// For such a ball: the square of the radius a ray must start within to be plainly inside, 0 otherwise.
    /// </summary>
    private readonly float _ballInsideSquared;

    public ColliderShape(ColliderBinding binding, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Binding = binding;
        bool rotated = MathHelper.IsRotationMatrix(rotation);
        _rotatedBox = shape is BoxShape && rotated;
        _ballRadius = shape is SphereShape ball && rotated ? ball.Radius : 0f;
        // A millimetre in from the surface, well beyond the iterative method's tolerance, so both say "inside".
        float inside = _ballRadius - 1e-3f;
        _ballInsideSquared = inside > 0f ? inside * inside : 0f;
        Reach = ReachOf(shape);
    }

    private enum BallRay
    {
        Inside,
        ClearMiss,
        Close,
    }

    public ColliderBinding Binding { get; }

    /// <summary>Radius of a ball round <see cref="TransformedShape.Translation"/> that holds the whole shape.</summary>
    public float Reach { get; }

    /// <summary>
    /// Wheels, feelers and line-of-sight checks cast rays every step, and nearly everything they meet is a
    /// box or a truck's wheel ball. A placed shape would otherwise be ray cast by the general iterative method;
    /// a box is turned into its own frame and solved exactly, with the same conventions (lambda and normal zero
    /// from inside). A ray that starts well inside a ball (every wheel ray starts in its own wheel) gets that
    /// answer at once, and one that passes a ball widely is a miss at once; rays that come close still go to the
    /// iterative method.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (_ballRadius > 0f)
        {
            normal = JVector.Zero;
            lambda = 0f;
            switch (BallCase(origin, direction))
            {
                case BallRay.Inside:
                    return true;
                case BallRay.ClearMiss:
                    return false;
            }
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

    /// <summary>Balls and capsules exactly; anything else by the farthest corner of its own bounding box.</summary>
    private static float ReachOf(RigidBodyShape shape)
    {
        switch (shape)
        {
            case SphereShape ball:
                return ball.Radius;
            case CapsuleShape capsule:
                return capsule.Radius + (0.5f * capsule.Length);
            default:
                shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                return JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length();
        }
    }

    /// <summary>
    /// Where a ray stands towards the ball: plainly inside it, or outside and missing it by a clear margin
    /// (heading away, or passing wide), which the iterative method answers the same way; rays that start near the
    /// surface or come close are left to it.
    /// </summary>
    private BallRay BallCase(in JVector origin, in JVector direction)
    {
        var offset = origin - Translation;
        float distanceSquared = JVector.Dot(offset, offset);
        if (distanceSquared < _ballInsideSquared)
        {
            return BallRay.Inside;
        }

        float wide = _ballRadius + (ClearMargin * (_ballRadius + 1f));
        float lengthSquared = JVector.Dot(direction, direction);
        if (distanceSquared <= wide * wide || lengthSquared <= 0f)
        {
            return BallRay.Close;
        }

        float along = JVector.Dot(offset, direction);
        bool away = along >= 0f;
        bool passesWide = distanceSquared - (along * along / lengthSquared) > wide * wide;
        return away || passesWide ? BallRay.ClearMiss : BallRay.Close;
    }
}
