using System.Numerics;
using Crashfield.Engine.Objects;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Puts its object under the physics step. Every enabled collider on the object and its children
/// (up to the next Rigidbody below) becomes part of this body. After each step a dynamic body moves
/// its transform; moving the transform from code teleports the body (kinematic and dynamic alike).
/// Forces added in FixedUpdate act in the step that follows it.
/// </summary>
public sealed class Rigidbody : Behaviour, IPrewarmed
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;

    /// <summary>Room for a truck's colliders, so the first time a pooled one comes into play grows no list.</summary>
    internal const int CollidersPerBody = 16;

    /// <summary>The colliders that make up the body while it is in the world.</summary>
    private readonly List<Collider> _colliders = new(CollidersPerBody);

    [NonCloned]
    internal BodyBinding? Binding;

    [NonCloned]
    internal PhysicsWorld? World;

    /// <summary>Centre of mass in the object's space that the body was built with.</summary>
    [NonCloned]
    internal Vector3 BuiltCenterOfMass;

    [NonCloned]
    internal int SyncedVersion;

    [NonCloned]
    private ForceAccumulator _early = ForceAccumulator.Empty;

    [NonCloned]
    private Vector3 _earlyVelocity;

    [NonCloned]
    private Vector3 _earlyAngularVelocity;

    [NonCloned]
    internal Vector3? MoveTarget;

    [NonCloned]
    internal Quaternion? RotateTarget;

    /// <summary>A kinematic move is under way in the current step.</summary>
    [NonCloned]
    internal bool MovingKinematically;

    /// <summary>While disabled: its body, kept out of play in <see cref="ParkedIn"/> for when it is enabled again.</summary>
    [NonCloned]
    internal BodyBinding? ParkedBody;

    [NonCloned]
    internal PhysicsWorld? ParkedIn;

    /// <summary>Kilograms (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Binding is not null)
            {
                PhysicsSimulation.SetMass(Binding, _mass);
            }
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag * dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            if (Binding is not null)
            {
                Binding.LinearDrag = _drag;
            }
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            if (Binding is not null)
            {
                Binding.AngularDrag = _angularDrag;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Binding is not null)
            {
                Binding.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (transform, <see cref="MovePosition"/>, or its
    /// <see cref="Velocity"/>), ignores forces and gravity, and pushes dynamic bodies.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.RebuildBody(this, reshapeAll: true);
            }
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Binding is not null)
            {
                Binding.Continuous = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's space. Until it is set, it is the volume centre of the solid
    /// colliders. Setting it moves the body's shapes around the new point.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Binding is not null ? BuiltCenterOfMass : _centerOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            World?.RebuildBody(this);
        }
    }

    /// <summary>Goes back to the volume centre of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.RebuildBody(this);
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMassSet ? _centerOfMass : null;

    public Vector3 WorldCenterOfMass => Binding is not null ? Binding.Body.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>World position of the object as the physics sees it (the transform follows it after each step).</summary>
    public Vector3 Position => Binding is not null ? (Vector3)Binding.Body.Position - Vector3.Transform(BuiltCenterOfMass, Rotation) : Transform.Position;

    public Quaternion Rotation => Binding is not null ? Binding.Body.Orientation : Transform.Rotation;

    /// <summary>Metres per second, world space. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Binding is not null ? Binding.Body.Velocity : _earlyVelocity;
        set
        {
            if (Binding is null)
            {
                _earlyVelocity = value;
                return;
            }

            Binding.Body.Velocity = value;
            Wake();
        }
    }

    /// <summary>Radians per second, world space. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding is not null ? Binding.Body.AngularVelocity : _earlyAngularVelocity;
        set
        {
            if (Binding is null)
            {
                _earlyAngularVelocity = value;
                return;
            }

            Binding.Body.AngularVelocity = value;
            Wake();
        }
    }

    public bool IsSleeping => Binding is not null && !Binding.Body.IsActive;

    public void Sleep() => Binding?.Body.SetActivationState(false);

    public void WakeUp() => Wake();

    /// <summary>Velocity of the body at a world point, including its spin.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Accumulate(force, mode, angular: false);

    /// <summary>A force in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        Accumulate(Vector3.Transform(force, Rotation), mode, angular: false);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Accumulate(torque, mode, angular: true);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        Accumulate(Vector3.Transform(torque, Rotation), mode, angular: true);

    /// <summary>A force at a world point: pushes and, off the centre of mass, turns the body (the mode applies to both parts).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Accumulate(force, mode, angular: false);
        Accumulate(Vector3.Cross(position - WorldCenterOfMass, force), mode, angular: true);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The push falls
    /// off linearly from full at the centre to nothing at <paramref name="explosionRadius"/> (measured
    /// to the centre of mass; a radius of 0 means full force at any distance). The direction runs from
    /// the explosion point lowered by <paramref name="upwardsModifier"/> to the centre of mass, so a
    /// positive modifier throws bodies upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        var center = WorldCenterOfMass;
        var offset = center - explosionPosition;
        float distance = offset.Length();
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        float falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var direction = center - (explosionPosition - new Vector3(0f, upwardsModifier, 0f));
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world) during the next step. A kinematic body
    /// travels there with the matching velocity, pushing what is in the way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    /// <summary>Turns the body to <paramref name="rotation"/> (world) during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    /// <summary>The nearest enabled Rigidbody on the collider's object or a parent.</summary>
    internal static Rigidbody? FindFor(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.GameObject.Components)
            {
                if (component is Rigidbody body && body.Enabled && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }

        return null;
    }

    internal List<Collider> Colliders => _colliders;

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Copies the settings and anything given before the body existed onto a new body.</summary>
    internal void ApplySettings(BodyBinding binding)
    {
        binding.LinearDrag = _drag;
        binding.AngularDrag = _angularDrag;
        binding.Continuous = _collisionDetection == CollisionDetectionMode.Continuous;
        binding.Body.AffectedByGravity = _useGravity;
        if (_earlyVelocity != Vector3.Zero || _earlyAngularVelocity != Vector3.Zero)
        {
            binding.Body.Velocity = _earlyVelocity;
            binding.Body.AngularVelocity = _earlyAngularVelocity;
            _earlyVelocity = Vector3.Zero;
            _earlyAngularVelocity = Vector3.Zero;
        }

        binding.Pending.Merge(_early);
        _early = ForceAccumulator.Empty;
    }

    protected override void OnEnable() => PhysicsWorld.Current.AddRigidbody(this);

    protected override void OnDisable() => World?.RemoveRigidbody(this);

    protected override void OnDestroy() => ParkedIn?.ReleaseParked(this);

    /// <summary>A pooled copy's body and its colliders' shapes are built while the copy is dormant, ready to wake as it comes out.</summary>
    void IPrewarmed.Prewarm() => PhysicsWorld.Current.PrepareParked(this);

    private void Accumulate(Vector3 value, ForceMode mode, bool angular)
    {
        if (_isKinematic || value == Vector3.Zero)
        {
            return;
        }

        if (Binding is null)
        {
            _early.Add(value, mode, angular);
        }
        else
        {
            Binding.Pending.Add(value, mode, angular);
        }
    }

    private void Wake()
    {
        if (Binding is not null && !Binding.Body.IsActive)
        {
            Binding.Body.SetActivationState(true);
        }
    }
}
