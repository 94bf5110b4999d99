using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crashfield.Engine.Physics;

/// <summary>
/// A capsule along the object's Y axis: <see cref="Height"/> is the whole length, caps included
/// (a height below twice the radius gives a ball).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes)
    {
        var scale = ScaleOf(pose);
        float radius = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        float length = MathF.Max(_height * scale.Y - 2f * radius, 0f);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        Place(binding, shape, pose, _center, shapes);
    }
}
