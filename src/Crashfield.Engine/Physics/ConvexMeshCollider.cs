using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// The convex hull of <see cref="Points"/> (object space, at most a few hundred). Works on dynamic
/// bodies: truck bodies, wedges, wrecks. Fewer than four points give a small box and a warning.
/// </summary>
public sealed class ConvexMeshCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vector3>();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes)
    {
        if (_points.Length < 4)
        {
            Log.Warning($"ConvexMeshCollider on '{GameObject.Name}' has {_points.Length} points; using a 0.1 m box.");
            Place(binding, new BoxShape(0.1f), pose, Vector3.Zero, shapes);
            return;
        }

        // Scale goes into the points; rotation and translation into the placement.
        var scale = ScaleOf(pose);
        var scaled = new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++)
        {
            scaled[i] = _points[i] * scale;
        }

        Place(binding, new PointCloudShape(scaled), pose, Vector3.Zero, shapes);
    }
}
