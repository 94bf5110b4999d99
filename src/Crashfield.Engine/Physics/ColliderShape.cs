using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A convex collider shape placed in its body's frame (the collider's pose relative to the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    /// <summary>A box placed by a rotation: rays can use the box's exact slab test in the box's own frame.</summary>
    private readonly bool _rotatedBox;

    /// <summary>Radius of a ball placed by a rotation (which does not change it), 0 otherwise.</summary>
    private readonly float _ballRadius;

    public ColliderShape(ColliderBinding binding, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Binding = binding;
        bool rotated = MathHelper.IsRotationMatrix(rotation);
        _rotatedBox = shape is BoxShape && rotated;
        _ballRadius = shape is SphereShape ball && rotated ? ball.Radius : 0f;
        HalfExtents = _rotatedBox ? ((BoxShape)shape).Size * 0.5f : JVector.Zero;
        Reach = ReachOf(shape);
    }

    public ColliderBinding Binding { get; }

    /// <summary>A box placed by a rotation alone.</summary>
    public bool IsBox => _rotatedBox;

    /// <summary>Radius of a ball placed by a rotation alone, 0 for any other shape.</summary>
    public float BallRadius => _ballRadius;

    /// <summary>Half the size of a box (<see cref="IsBox"/>), zero otherwise.</summary>
    public JVector HalfExtents { get; }

    /// <summary>Radius of a ball round <see cref="TransformedShape.Translation"/> that holds the whole shape.</summary>
    public float Reach { get; }

    /// <summary>
    /// Wheels, feelers and line-of-sight checks cast rays every step, and nearly everything they meet is a
    /// box or a truck's wheel ball. A placed shape would otherwise be ray cast by the general iterative method,
    /// which takes dozens of rounds for a ray that grazes a ball; boxes and balls are solved exactly instead (a
    /// box in its own frame), with the same conventions: lambda and normal zero from inside.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (_ballRadius > 0f)
        {
            return BallRayCast(origin - Translation, direction, out normal, out lambda);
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

    /// <summary>The ray (any length of direction) against the ball round the origin of <paramref name="offset"/>'s frame.</summary>
    private bool BallRayCast(in JVector offset, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float c = JVector.Dot(offset, offset) - (_ballRadius * _ballRadius);
        if (c <= 0f)
        {
            return true;
        }

        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(offset, direction);
        if (b >= 0f || a <= 0f)
        {
            // Outside it and heading away.
            return false;
        }

        float discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return false;
        }

        lambda = (-b - MathF.Sqrt(discriminant)) / a;
        normal = JVector.Normalize(offset + (lambda * direction));
        return true;
    }
}
