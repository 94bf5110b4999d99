using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// The runtime's physics: one Jitter world stepped single-threaded once per engine fixed step, made
/// by the first Rigidbody or Collider that needs it. Each fixed step: bodies follow transforms that
/// code moved, the world steps, dynamic bodies move their transforms; then, in AfterFixedStep, the
/// collision and trigger callbacks of that step are raised.
/// Callbacks go to every behaviour on the collider's object and, when different, on its rigidbody's
/// object, disabled behaviours included (so that a collision can re-enable one). Contact pairs are
/// per collider pair; Exit is not raised for a collider that is disabled or destroyed.
/// A disabled rigidbody or collider keeps its Jitter body and shapes out of play (parked) until it is
/// enabled again or destroyed, so a pooled object going away and coming back builds nothing.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem
{
    private readonly PhysicsSimulation _simulation = new(static () => new Collision());
    private readonly List<Rigidbody> _rigidbodies = new(PhysicsCapacities.Bodies);
    private readonly List<Collider> _colliders = new(PhysicsCapacities.Shapes);
    private readonly List<RigidBodyShape> _shapes = new(PhysicsCapacities.Queue);
    private readonly List<Collider> _adopt = new(PhysicsCapacities.Queue);
    private readonly List<Rigidbody> _rebuild = new(PhysicsCapacities.Queue);

    /// <summary>Colliders that joined while their rigidbody was about to join in the same pass.</summary>
    private readonly List<Collider> _waiting = new(PhysicsCapacities.Queue);

    /// <summary>
    /// Runs the physics code once on a scratch world on the thread pool (a launch calls it while its window opens), so
    /// the first scene's world is made and stepped without paying for code that runs for the first time.
    /// </summary>
    public static void PrepareCode() => PhysicsWarmup.StartCodeWarmup();

    /// <summary>The current runtime's physics world (created on first use).</summary>
    public static PhysicsWorld Current => Runtime.Current.GetOrAddSystem(static () => new PhysicsWorld());

    internal PhysicsSimulation Simulation => _simulation;

    /// <summary>Metres per second squared (default 0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _simulation.World.Gravity;
        set => _simulation.World.Gravity = value;
    }

    /// <summary>Solver substeps per fixed step (default 2: 0.01 s substeps at the 0.02 s fixed step).</summary>
    public int SubstepCount
    {
        get => _simulation.World.SubstepCount;
        set => _simulation.World.SubstepCount = Math.Clamp(value, 1, 16);
    }

    void IRuntimeSystem.FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        FollowTransforms(deltaTime);
        _simulation.Step(deltaTime);
        MoveTransforms();
    }

    void IRuntimeSystem.AfterFixedStep()
    {
        foreach (var pair in _simulation.ContactEvents)
        {
            RaiseContact(pair, pair.A);
            RaiseContact(pair, pair.B);
        }

        foreach (var pair in _simulation.TriggerEvents)
        {
            RaiseTrigger(pair, pair.A);
            RaiseTrigger(pair, pair.B);
        }

        _simulation.ContactEvents.Clear();
        _simulation.TriggerEvents.Clear();
        _simulation.EndDispatch();
    }

    void IRuntimeSystem.Shutdown() => _simulation.Dispose();

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.World is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        rigidbody.World = this;
        _rigidbodies.Add(rigidbody);
        BodyBinding binding;
        if (rigidbody.ParkedBody is { } parked && ReferenceEquals(rigidbody.ParkedIn, this) && parked.Body.IsValid)
        {
            binding = parked;
            _simulation.WakeBody(binding, rigidbody.Motion, transform.Position, transform.Rotation);
        }
        else
        {
            binding = _simulation.CreateBody(rigidbody, rigidbody.Motion, transform.Position, transform.Rotation);
        }

        rigidbody.ParkedBody = null;
        rigidbody.ParkedIn = null;
        rigidbody.Binding = binding;
        rigidbody.ApplySettings(binding);

        // Colliders below that were static, or part of a body higher up, now belong to this one.
        rigidbody.GameObject.GetComponentsInChildren(_adopt);
        foreach (var collider in _adopt)
        {
            if (collider.World == this && Rigidbody.FindFor(collider) == rigidbody)
            {
                if (collider.Owner is { } previous && !_rebuild.Contains(previous))
                {
                    _rebuild.Add(previous);
                }

                Detach(collider);
                _waiting.Remove(collider);
                collider.Owner = rigidbody;
                rigidbody.Colliders.Add(collider);
            }
        }

        _adopt.Clear();
        RebuildBody(rigidbody);
        foreach (var previous in _rebuild)
        {
            RebuildBody(previous);
        }

        _rebuild.Clear();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.World != this || rigidbody.Binding is null)
        {
            return;
        }

        var binding = rigidbody.Binding;
        rigidbody.Binding = null;
        rigidbody.World = null;
        _rigidbodies.Remove(rigidbody);
        _adopt.AddRange(rigidbody.Colliders);
        rigidbody.Colliders.Clear();
        foreach (var collider in _adopt)
        {
            collider.Owner = null;

            // Going out with its object in this same pass (a pooled object put away): parked with the body
            // instead of standing in as a static collider for a moment.
            if (collider.GameObject.ActiveInHierarchy)
            {
                Attach(collider);
            }
            else
            {
                Park(collider);
            }
        }

        _adopt.Clear();
        _simulation.ParkBody(binding);
        rigidbody.ParkedBody = binding;
        rigidbody.ParkedIn = this;
    }

    /// <summary>
    /// A dormant collider that will stand on its own (no rigidbody above it) gets its static body and shapes built
    /// now and kept parked, as if it had been in the world and disabled: its first enable builds nothing.
    /// </summary>
    internal void PrepareParked(Collider collider)
    {
        if (collider.World is not null || collider.Parked is not null || collider.IsDestroyed || Rigidbody.FindFor(collider) is not null)
        {
            return;
        }

        var transform = collider.Transform;
        var binding = _simulation.CreateCollider(collider);
        collider.ApplySettings(binding);
        var body = _simulation.CreateBody(null, MotionType.Static, transform.Position, transform.Rotation);
        BuildParked(collider, binding, body, Matrix4x4.CreateScale(transform.LossyScale));
        collider.ParkedStatic = body;
    }

    /// <summary>Builds a collider's shapes placed by <paramref name="pose"/> and keeps them parked on <paramref name="body"/>.</summary>
    private void BuildParked(Collider collider, ColliderBinding binding, BodyBinding body, Matrix4x4 pose)
    {
        collider.Binding = binding;
        collider.BuiltPose = pose;
        collider.BuiltShapeVersion = collider.ShapeVersion;
        Build(collider, pose);
        collider.Binding = null;
        _simulation.HoldShapes(binding, body, _shapes);
        _shapes.Clear();
        collider.Parked = binding;
        collider.ParkedIn = this;
    }

    /// <summary>
    /// A dormant rigidbody gets its body, and the convex colliders that will join it their shapes, built now and
    /// kept parked, as if it had been in the world and disabled: the first time its copy comes out of the pool,
    /// the body wakes and the shapes go back on it, and nothing is built.
    /// </summary>
    internal void PrepareParked(Rigidbody rigidbody)
    {
        if (rigidbody.World is not null || rigidbody.ParkedBody is not null || rigidbody.IsDestroyed)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var body = _simulation.CreateBody(rigidbody, rigidbody.Motion, transform.Position, transform.Rotation);
        var toBody = WorldToBody(transform);
        rigidbody.GameObject.GetComponentsInChildren(_adopt, includeInactive: true);
        foreach (var collider in _adopt)
        {
            if (collider.World is not null || collider.Parked is not null || collider.IsDestroyed || !collider.IsConvex ||
                Rigidbody.FindFor(collider) != rigidbody)
            {
                continue;
            }

            // Built in the object's frame, as a body rebuild builds new shapes; it shifts them to the centre of mass.
            var binding = _simulation.CreateCollider(collider);
            collider.ApplySettings(binding);
            collider.ShapesCenter = Vector3.Zero;
            BuildParked(collider, binding, body, collider.Transform.LocalToWorldMatrix * toBody);
        }

        _adopt.Clear();
        _simulation.ParkBody(body);
        rigidbody.ParkedBody = body;
        rigidbody.ParkedIn = this;
    }

    /// <summary>A destroyed rigidbody's parked body leaves Jitter's world.</summary>
    internal void ReleaseParked(Rigidbody rigidbody)
    {
        if (rigidbody.ParkedBody is { } parked)
        {
            _simulation.RemoveBody(parked);
        }

        rigidbody.ParkedBody = null;
        rigidbody.ParkedIn = null;
    }

    /// <summary>A destroyed collider's kept shapes and static body go.</summary>
    internal void ReleaseParked(Collider collider)
    {
        DropParkedStatic(collider);
        if (collider.Parked is { } parked)
        {
            _simulation.RemoveCollider(parked);
        }

        collider.Parked = null;
        collider.ParkedIn = null;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        var binding = ReferenceEquals(collider.ParkedIn, this) ? collider.Parked : null;
        if (binding is null)
        {
            collider.ParkedStatic = null;
            binding = _simulation.CreateCollider(collider);
        }

        collider.Parked = null;
        collider.ParkedIn = null;
        collider.Binding = binding;
        collider.ApplySettings(binding);
        _colliders.Add(collider);
        Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this || collider.Binding is null)
        {
            return;
        }

        var owner = collider.Owner;
        if (owner is not null)
        {
            owner.Colliders.Remove(collider);
            collider.Owner = null;
        }

        Park(collider);

        // A body going out in the same pass is rebuilt when it comes back.
        if (owner is not null && owner.GameObject.ActiveInHierarchy)
        {
            RebuildBody(owner);
        }
    }

    /// <summary>Takes the collider out of the world, keeping its shapes and its static body for when it is enabled again.</summary>
    private void Park(Collider collider)
    {
        var binding = collider.Binding!;
        _colliders.Remove(collider);
        _waiting.Remove(collider);
        if (collider.StaticBody is { } staticBody)
        {
            collider.ParkedStatic = staticBody;
            collider.StaticBody = null;
        }

        _simulation.ParkCollider(binding);
        collider.Parked = binding;
        collider.ParkedIn = this;
        collider.Binding = null;
        collider.World = null;
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Binding is null)
        {
            return;
        }

        collider.ApplySettings(collider.Binding);
        if (collider.Owner is not null)
        {
            RebuildBody(collider.Owner);
        }
        else if (collider.StaticBody is not null)
        {
            BuildStatic(collider);
        }
    }

    /// <summary>
    /// Brings the body's shapes up to date around its centre of mass (the explicit one, or the volume
    /// centre of its solid colliders), then its mass and inertia, and puts it where its transform is.
    /// Colliders whose settings and place in the body did not change keep their shapes (only shifted
    /// if the centre moved), so their contacts carry on without a new Enter; <paramref name="reshapeAll"/>
    /// rebuilds them all (the motion type decides whether mesh colliders may take part).
    /// </summary>
    internal void RebuildBody(Rigidbody rigidbody, bool reshapeAll = false)
    {
        var binding = rigidbody.Binding;
        if (binding is null)
        {
            return;
        }

        _simulation.SetMotion(binding, rigidbody.Motion);
        var toBody = WorldToBody(rigidbody.Transform);

        // Convex shapes are built once in the object's frame, then shifted to the centre of mass;
        // the ones kept from before sit around the centre they were last placed for.
        var properties = default(MassProperties);
        foreach (var collider in rigidbody.Colliders)
        {
            var colliderBinding = collider.Binding!;
            var inBody = collider.Transform.LocalToWorldMatrix * toBody;
            collider.ApplySettings(colliderBinding);
            collider.SyncedVersion = collider.Transform.Version;
            bool parked = ReferenceEquals(colliderBinding.ParkedOn, binding);
            collider.KeptShapes = !reshapeAll && (parked || ReferenceEquals(colliderBinding.Body, binding)) && colliderBinding.Shapes.Count > 0 &&
                                  collider.BuiltShapeVersion == collider.ShapeVersion && NearlyEqual(inBody, collider.BuiltPose);
            if (collider.KeptShapes && parked)
            {
                _simulation.UnparkCollider(colliderBinding);
            }

            if (!collider.IsConvex)
            {
                continue;
            }

            if (!collider.KeptShapes)
            {
                collider.BuiltPose = inBody;
                collider.BuiltShapeVersion = collider.ShapeVersion;
                Build(collider, inBody);
                _simulation.SetShapes(colliderBinding, binding, _shapes);
            }

            if (!collider.IsTrigger)
            {
                properties.Add(colliderBinding.Shapes, collider.KeptShapes ? collider.ShapesCenter : JVector.Zero);
            }
        }

        JVector center = rigidbody.ExplicitCenterOfMass ?? (properties.Mass > 0f ? properties.Center : JVector.Zero);
        var shift = Matrix4x4.CreateTranslation(-(Vector3)center);
        foreach (var collider in rigidbody.Colliders)
        {
            var colliderBinding = collider.Binding!;
            if (collider.IsConvex)
            {
                ShiftShapes(colliderBinding, (collider.KeptShapes ? (JVector)collider.ShapesCenter : JVector.Zero) - center);
            }
            else if (!collider.KeptShapes || center != (JVector)collider.ShapesCenter)
            {
                var inBody = collider.Transform.LocalToWorldMatrix * toBody;
                collider.BuiltPose = inBody;
                collider.BuiltShapeVersion = collider.ShapeVersion;
                Build(collider, inBody * shift);
                _simulation.SetShapes(colliderBinding, binding, _shapes);
            }

            collider.ShapesCenter = center;
        }

        _shapes.Clear();
        rigidbody.BuiltCenterOfMass = center;
        PhysicsSimulation.SetMass(binding, rigidbody.Mass);
        PlaceBody(rigidbody);
    }

    /// <summary>The collider's shapes into the scratch list; a shape Jitter refuses (a flat hull, say) is left out with a warning.</summary>
    private void Build(Collider collider, in Matrix4x4 pose)
    {
        _shapes.Clear();
        try
        {
            collider.BuildShapes(collider.Binding!, pose, _shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            _shapes.Clear();
            Log.Warning($"{collider.GetType().Name} on '{collider.GameObject.Name}' cannot be built ({e.Message}); it is left out.");
        }
    }

    private static void ShiftShapes(ColliderBinding binding, in JVector offset)
    {
        if (offset == JVector.Zero)
        {
            return;
        }

        foreach (var shape in binding.Shapes)
        {
            if (shape is ColliderShape placed)
            {
                placed.Translation += offset;
            }
        }
    }

    private static Matrix4x4 WorldToBody(Transform transform) =>
        Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.Rotation));

    private static void PlaceBody(Rigidbody rigidbody)
    {
        var binding = rigidbody.Binding!;
        var transform = rigidbody.Transform;
        var rotation = transform.Rotation;
        binding.Place(transform.Position + Vector3.Transform(rigidbody.BuiltCenterOfMass, rotation), rotation);
        binding.Body.SetActivationState(true);
        rigidbody.SyncedVersion = transform.Version;
    }

    /// <summary>
    /// Joins the collider to the nearest rigidbody above it that is in the world, or makes it static (on the
    /// static body it kept while disabled, if any). When it kept its shapes on that rigidbody's parked body and the
    /// rigidbody comes back later in this same pass (a pooled object coming back, its colliders first), it waits
    /// for it instead of standing in as a static one.
    /// </summary>
    private void Attach(Collider collider, bool mayWait = true)
    {
        var rigidbody = Rigidbody.FindFor(collider);
        if (rigidbody is not null && rigidbody.World == this)
        {
            DropParkedStatic(collider);
            collider.Owner = rigidbody;
            rigidbody.Colliders.Add(collider);
            RebuildBody(rigidbody);
            return;
        }

        if (mayWait && rigidbody is not null && collider.Binding!.ParkedOn is { } keptOn && ReferenceEquals(rigidbody.ParkedBody, keptOn) &&
            !rigidbody.IsActiveAndEnabled && rigidbody.GameObject.ActiveInHierarchy)
        {
            _waiting.Add(collider);
            return;
        }

        var transform = collider.Transform;
        collider.StaticBody = collider.ParkedStatic is { Body.IsValid: true } kept
            ? kept
            : _simulation.CreateBody(null, MotionType.Static, transform.Position, transform.Rotation);
        collider.ParkedStatic = null;
        BuildStatic(collider);
    }

    private void DropParkedStatic(Collider collider)
    {
        if (collider.ParkedStatic is { } parked)
        {
            collider.ParkedStatic = null;
            _simulation.RemoveBody(parked);
        }
    }

    /// <summary>Takes the collider off its static body or its rigidbody (the rigidbody is not rebuilt here).</summary>
    private void Detach(Collider collider)
    {
        DropParkedStatic(collider);
        if (collider.StaticBody is not null)
        {
            _simulation.RemoveBody(collider.StaticBody);
            collider.StaticBody = null;
        }
        else if (collider.Owner is not null)
        {
            collider.Owner.Colliders.Remove(collider);
            collider.Owner = null;
        }
    }

    private void BuildStatic(Collider collider)
    {
        var transform = collider.Transform;
        var body = collider.StaticBody!;
        var scale = Matrix4x4.CreateScale(transform.LossyScale);
        if (ReferenceEquals(collider.Binding!.ParkedOn, body) && collider.BuiltShapeVersion == collider.ShapeVersion && scale == collider.BuiltPose)
        {
            // Back from being disabled as it was: its kept shapes go back where the object now is.
            collider.SyncedVersion = transform.Version;
            body.Place(transform.Position, transform.Rotation);
            _simulation.UnparkCollider(collider.Binding);
            return;
        }

        collider.BuiltPose = scale;
        collider.BuiltShapeVersion = collider.ShapeVersion;
        collider.SyncedVersion = transform.Version;
        Build(collider, scale);
        _simulation.SetShapes(collider.Binding!, body, _shapes);
        _shapes.Clear();
        body.Place(transform.Position, transform.Rotation);
    }

    /// <summary>Before the step: layers, moved static colliders, colliders moved inside their body, teleports and moves.</summary>
    private void FollowTransforms(float deltaTime)
    {
        // A collider whose rigidbody did not join after all stands on its own.
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var waiting = _waiting[i];
            _waiting.RemoveAt(i);
            if (waiting.World == this && waiting.Owner is null && waiting.StaticBody is null)
            {
                Attach(waiting, mayWait: false);
            }
        }

        foreach (var collider in _colliders)
        {
            collider.Binding!.Layer = collider.GameObject.Layer;
            var transform = collider.Transform;
            int version = transform.Version;
            if (version == collider.SyncedVersion)
            {
                continue;
            }

            collider.SyncedVersion = version;
            if (collider.StaticBody is { } body)
            {
                if (Matrix4x4.CreateScale(transform.LossyScale) != collider.BuiltPose)
                {
                    BuildStatic(collider);
                }
                else
                {
                    body.Place(transform.Position, transform.Rotation);
                }
            }
            else if (collider.Owner is { } owner && !_rebuild.Contains(owner) &&
                     !NearlyEqual(transform.LocalToWorldMatrix * WorldToBody(owner.Transform), collider.BuiltPose))
            {
                _rebuild.Add(owner);
            }
        }

        foreach (var rigidbody in _rebuild)
        {
            RebuildBody(rigidbody);
        }

        _rebuild.Clear();
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.Transform.Version != rigidbody.SyncedVersion)
            {
                PlaceBody(rigidbody);
            }

            if (rigidbody.MoveTarget is not null || rigidbody.RotateTarget is not null)
            {
                StartMove(rigidbody, deltaTime);
            }
        }
    }

    /// <summary>
    /// A kinematic body gets the velocity that carries it to its target in this step (and is put
    /// exactly there afterwards); a dynamic body is placed at its target at once.
    /// </summary>
    private void StartMove(Rigidbody rigidbody, float deltaTime)
    {
        var body = rigidbody.Binding!.Body;
        var rotation = rigidbody.RotateTarget ?? (Quaternion)body.Orientation;
        var position = rigidbody.MoveTarget ?? rigidbody.Position;
        JVector center = position + Vector3.Transform(rigidbody.BuiltCenterOfMass, rotation);
        if (body.MotionType == MotionType.Kinematic)
        {
            body.Velocity = (center - body.Position) * (1f / deltaTime);
            var turn = rotation * Quaternion.Conjugate(body.Orientation);
            body.AngularVelocity = AngularVelocityOf(turn, deltaTime);
            body.SetActivationState(true);
            rigidbody.MovingKinematically = true;
            return;
        }

        rigidbody.Binding.Place(center, rotation);
        body.SetActivationState(true);
        rigidbody.MoveTarget = null;
        rigidbody.RotateTarget = null;
    }

    private static Vector3 AngularVelocityOf(Quaternion turn, float deltaTime)
    {
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        if (sine < 1e-7f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sine, turn.W);
        return axis * (angle / (sine * deltaTime));
    }

    /// <summary>After the step: kinematic moves land exactly on their targets, transforms follow their moving bodies.</summary>
    private void MoveTransforms()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Binding!.Body;
            bool landed = rigidbody.MovingKinematically;
            if (landed)
            {
                var rotation = rigidbody.RotateTarget ?? (Quaternion)body.Orientation;
                var position = rigidbody.MoveTarget ?? rigidbody.Position;
                rigidbody.Binding.Place(position + Vector3.Transform(rigidbody.BuiltCenterOfMass, rotation), rotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rigidbody.MoveTarget = null;
                rigidbody.RotateTarget = null;
                rigidbody.MovingKinematically = false;
            }
            else if (!body.IsActive ||
                     (body.MotionType == MotionType.Kinematic && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero))
            {
                continue;
            }

            var transform = rigidbody.Transform;
            transform.SetPositionAndRotation(rigidbody.Position, body.Orientation);
            rigidbody.SyncedVersion = transform.Version;
            foreach (var collider in rigidbody.Colliders)
            {
                collider.SyncedVersion = collider.Transform.Version;
            }
        }
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < Tolerance && MathF.Abs(a.M12 - b.M12) < Tolerance && MathF.Abs(a.M13 - b.M13) < Tolerance &&
               MathF.Abs(a.M21 - b.M21) < Tolerance && MathF.Abs(a.M22 - b.M22) < Tolerance && MathF.Abs(a.M23 - b.M23) < Tolerance &&
               MathF.Abs(a.M31 - b.M31) < Tolerance && MathF.Abs(a.M32 - b.M32) < Tolerance && MathF.Abs(a.M33 - b.M33) < Tolerance &&
               MathF.Abs(a.M41 - b.M41) < Tolerance && MathF.Abs(a.M42 - b.M42) < Tolerance && MathF.Abs(a.M43 - b.M43) < Tolerance;
    }

    private void RaiseContact(ContactPair pair, ColliderBinding side)
    {
        if (pair.Removed || side.Owner is not Collider collider || collider.IsDestroyed)
        {
            return;
        }

        var view = ReferenceEquals(side, pair.A) ? pair.ViewA : pair.ViewB;
        if (view is not Collision collision)
        {
            collision = new Collision();
            if (ReferenceEquals(side, pair.A))
            {
                pair.ViewA = collision;
            }
            else
            {
                pair.ViewB = collision;
            }
        }

        collision.Fill(pair, side);
        var hook = pair.Phase switch
        {
            PairPhase.Enter => PhysicsHooks.CollisionEnter,
            PairPhase.Stay => PhysicsHooks.CollisionStay,
            _ => PhysicsHooks.CollisionExit,
        };
        Send(collider.GameObject, hook, collision, null);
        var owner = collider.Owner;
        if (owner is not null && !pair.Removed && !ReferenceEquals(owner.GameObject, collider.GameObject))
        {
            Send(owner.GameObject, hook, collision, null);
        }
    }

    private void RaiseTrigger(TriggerPair pair, ColliderBinding side)
    {
        if (pair.Removed || side.Owner is not Collider collider || collider.IsDestroyed || pair.Other(side).Owner is not Collider other)
        {
            return;
        }

        var hook = pair.Phase switch
        {
            PairPhase.Enter => PhysicsHooks.TriggerEnter,
            PairPhase.Stay => PhysicsHooks.TriggerStay,
            _ => PhysicsHooks.TriggerExit,
        };
        Send(collider.GameObject, hook, null, other);
        var owner = collider.Owner;
        if (owner is not null && !pair.Removed && !ReferenceEquals(owner.GameObject, collider.GameObject))
        {
            Send(owner.GameObject, hook, null, other);
        }
    }

    private static void Send(GameObject target, PhysicsHooks hook, Collision? collision, Collider? other)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed || (behaviour.PhysicsCallbacks & hook) == 0)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case PhysicsHooks.CollisionEnter:
                        behaviour.OnCollisionEnter(collision!);
                        break;
                    case PhysicsHooks.CollisionStay:
                        behaviour.OnCollisionStay(collision!);
                        break;
                    case PhysicsHooks.CollisionExit:
                        behaviour.OnCollisionExit(collision!);
                        break;
                    case PhysicsHooks.TriggerEnter:
                        behaviour.OnTriggerEnter(other!);
                        break;
                    case PhysicsHooks.TriggerStay:
                        behaviour.OnTriggerStay(other!);
                        break;
                    default:
                        behaviour.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.ReportHookFailure(behaviour, hook.ToString(), e);
            }
        }
    }
}
