using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A convex collider shape placed in its body's frame (the collider's pose relative to the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(ColliderBinding binding, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Binding = binding;
    }

    public ColliderBinding Binding { get; }
}
