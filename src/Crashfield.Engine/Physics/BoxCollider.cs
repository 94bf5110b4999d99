/*
 * Turns a centre and size into one Jitter box in the body's frame, rebuilt through ShapeChanged on
 * each edit while in the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crashfield.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, metres) around <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // A size of (-2, 0, 1) is stored as (2, 0.001, 1).
            _size = Vector3.Max(Vector3.Abs(value), new Vector3(1e-3f));
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes)
    {
        // Scaling can undo the setter's minimum: 0.01 at scale 0.01 gives 0.0001, raised to 0.001.
        var size = Vector3.Max(_size * ScaleOf(pose), new Vector3(1e-3f));
        // The centre goes in unscaled because Place transforms it by the pose, scale included.
        Place(binding, new BoxShape(size.X, size.Y, size.Z), pose, _center, shapes);
    }
}
