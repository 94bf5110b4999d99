using System.Numerics;
using Crashfield.Engine.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// A collision shape on an object. It joins the nearest enabled <see cref="Rigidbody"/> on its object
/// or a parent (as part of that body, placed where it sits relative to the body); with none above it,
/// it is a static collider of its own. Disabling it takes its shape out of the world.
/// The object's scale scales the shape.
/// </summary>
public abstract class Collider : Behaviour, IPrewarmed
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>The physics side while the collider is in the world.</summary>
    [NonCloned]
    internal ColliderBinding? Binding;

    /// <summary>The rigidbody it is part of while in the world; null for a static collider.</summary>
    [NonCloned]
    internal Rigidbody? Owner;

    /// <summary>The body a static collider sits on.</summary>
    [NonCloned]
    internal BodyBinding? StaticBody;

    /// <summary>Transform version the shapes were built or last checked for.</summary>
    [NonCloned]
    internal int SyncedVersion;

    /// <summary>Collider space to body space (scale included) the shapes were built with.</summary>
    [NonCloned]
    internal Matrix4x4 BuiltPose;

    [NonCloned]
    internal PhysicsWorld? World;

    /// <summary>Counts edits of the shape's settings; the shapes in the world were built at <see cref="BuiltShapeVersion"/>.</summary>
    [NonCloned]
    internal int ShapeVersion;

    [NonCloned]
    internal int BuiltShapeVersion = -1;

    /// <summary>Scratch of the body rebuild: this collider's shapes were kept as they were.</summary>
    [NonCloned]
    internal bool KeptShapes;

    /// <summary>Centre of mass (object space of its body) that the shapes are placed around.</summary>
    [NonCloned]
    internal Vector3 ShapesCenter;

    /// <summary>While disabled: its physics side, shapes kept, for when it is enabled again in <see cref="ParkedIn"/>.</summary>
    [NonCloned]
    internal ColliderBinding? Parked;

    /// <summary>While disabled: the static body it stood on (shapeless meanwhile), kept with <see cref="Parked"/>.</summary>
    [NonCloned]
    internal BodyBinding? ParkedStatic;

    [NonCloned]
    internal PhysicsWorld? ParkedIn;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Friction coefficient; a contact uses the mean of both colliders'. Default 0.6.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Binding is not null)
            {
                Binding.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution 0..1; a contact uses the mean of both colliders'. Default 0.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Binding is not null)
            {
                Binding.Bounciness = _bounciness;
            }
        }
    }

    /// <summary>The rigidbody this collider moves with: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => Binding is not null ? Owner : Rigidbody.FindFor(this);

    /// <summary>World axis-aligned box around the collider's shapes (zero-sized at the object while it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Binding is null || Binding.Shapes.Count == 0)
            {
                var at = Transform.Position;
                return (at, at);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var shape in Binding.Shapes)
            {
                var body = shape.RigidBody;
                shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }

            return (min, max);
        }
    }

    /// <summary>
    /// Creates this collider's Jitter shapes in a body's frame: <paramref name="pose"/> maps collider
    /// space (scale included) to body space.
    /// </summary>
    internal abstract void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes);

    /// <summary>Whether the shapes can be moved inside the body by changing their translation only (not true for meshes).</summary>
    internal virtual bool IsConvex => true;

    internal void ApplySettings(ColliderBinding binding)
    {
        binding.IsTrigger = _isTrigger;
        binding.Friction = _friction;
        binding.Bounciness = _bounciness;
        binding.Layer = GameObject.Layer;
    }

    /// <summary>A setting that changes the shape was edited: rebuild it if it is in the world.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.RebuildCollider(this);
    }

    protected sealed override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected sealed override void OnDisable() => World?.RemoveCollider(this);

    protected sealed override void OnDestroy() => ParkedIn?.ReleaseParked(this);

    /// <summary>A pooled copy's static collider builds its shape while the copy is dormant, ready to go into the world as it comes out.</summary>
    void IPrewarmed.Prewarm() => PhysicsWorld.Current.PrepareParked(this);

    /// <summary>Scale along the collider's own axes in <paramref name="pose"/> (absolute values).</summary>
    private protected static Vector3 ScaleOf(in Matrix4x4 pose) => new(
        new Vector3(pose.M11, pose.M12, pose.M13).Length(),
        new Vector3(pose.M21, pose.M22, pose.M23).Length(),
        new Vector3(pose.M31, pose.M32, pose.M33).Length());

    /// <summary>Puts <paramref name="shape"/> (already scaled) at <paramref name="localCenter"/> of the collider, turned with it.</summary>
    private protected static void Place(ColliderBinding binding, RigidBodyShape shape, in Matrix4x4 pose, Vector3 localCenter, List<RigidBodyShape> shapes)
    {
        var scale = ScaleOf(pose);
        var rotation = new Matrix4x4(
            pose.M11 / Safe(scale.X), pose.M12 / Safe(scale.X), pose.M13 / Safe(scale.X), 0f,
            pose.M21 / Safe(scale.Y), pose.M22 / Safe(scale.Y), pose.M23 / Safe(scale.Y), 0f,
            pose.M31 / Safe(scale.Z), pose.M32 / Safe(scale.Z), pose.M33 / Safe(scale.Z), 0f,
            0f, 0f, 0f, 1f);
        var orientation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation));
        var translation = Vector3.Transform(localCenter, pose);
        shapes.Add(new ColliderShape(binding, shape, translation, JMatrix.CreateFromQuaternion(orientation)));
    }

    private protected static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static float Safe(float length) => length > 1e-6f ? length : 1f;
}
