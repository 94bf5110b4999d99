using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crashfield.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> metres around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(MathF.Abs(value), 1e-3f);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes) =>
        Place(binding, new SphereShape(MathF.Max(_radius * MaxOf(ScaleOf(pose)), 1e-3f)), pose, _center, shapes);
}
