using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// One Jitter world with the game's rules around it: layer and trigger filters, per-collider contact
/// and trigger tracking, forces that act in the step they were added for, drag, and sweeps that keep
/// fast bodies out of walls. Knows nothing of game objects; <see cref="PhysicsWorld"/> drives it.
/// Single-threaded: every method runs on the main thread, the step included.
/// </summary>
internal sealed class PhysicsSimulation : IDisposable
{
    /// <summary>How deep a swept body is placed into what it would hit, so the solver sees a contact in that very step.</summary>
    private const float SweepContactDepth = 0.01f;

    private readonly Dictionary<ulong, ColliderBinding> _shapeOwners = new(PhysicsCapacities.Shapes);
    private readonly List<BodyBinding> _movingBodies = new(PhysicsCapacities.Bodies);
    private readonly List<ContactPair> _contactEvents = new(64);
    private readonly List<TriggerPair> _triggerEvents = new(64);
    private readonly PairTableTrim _pairTable;
    private int _nextColliderId;

    /// <param name="makeContactView">Makes the object layer's reusable callback object of one side of a contact pair.</param>
    public PhysicsSimulation(Func<object>? makeContactView = null)
    {
        PhysicsWarmup.WaitForCodeWarmup();
        JitterLog.Install();
        StableHashing.Apply();
        World = new World();
        World.SubstepCount = 2;
        PhysicsWarmup.Rehearse(World);
        Rules = new CollisionRules();
        Contacts = new ContactTracker(_shapeOwners, makeContactView);
        Triggers = new TriggerTracker();
        World.BroadPhaseFilter = new LayerBroadPhaseFilter(Rules, Triggers);
        Queries = new PhysicsQueries(World.DynamicTree, Rules);
        _pairTable = new PairTableTrim(World.DynamicTree);
    }

    public World World { get; }

    public CollisionRules Rules { get; }

    public ContactTracker Contacts { get; }

    public TriggerTracker Triggers { get; }

    public PhysicsQueries Queries { get; }

    /// <summary>Contact pairs with something to report after the last step.</summary>
    public List<ContactPair> ContactEvents => _contactEvents;

    /// <summary>Trigger pairs with something to report after the last step.</summary>
    public List<TriggerPair> TriggerEvents => _triggerEvents;

    public BodyBinding CreateBody(object? owner, MotionType motion, in JVector position, in JQuaternion orientation)
    {
        var body = World.CreateRigidBody();
        PhysicsWarmup.MakeRoom(body);
        body.Damping = (0f, 0f);
        body.BeginCollide += Contacts.OnBeginCollide;
        body.EndCollide += Contacts.OnEndCollide;
        var binding = new BodyBinding(body, owner);
        binding.Place(position, orientation);
        SetMotion(binding, motion);
        return binding;
    }

    public void SetMotion(BodyBinding binding, MotionType motion)
    {
        var body = binding.Body;
        bool wasMoving = _movingBodies.Contains(binding);
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
        }

        bool moving = motion != MotionType.Static;
        if (moving && !wasMoving)
        {
            _movingBodies.Add(binding);
        }
        else if (!moving && wasMoving)
        {
            _movingBodies.Remove(binding);
        }
    }

    /// <summary>
    /// Keeps a body whose rigidbody left the world (a pooled object put away) for <see cref="WakeBody"/>: any
    /// colliders still on it go, and it stays in Jitter's world static and shapeless, so it takes part in nothing.
    /// </summary>
    public void ParkBody(BodyBinding binding)
    {
        for (int i = binding.Colliders.Count - 1; i >= 0; i--)
        {
            RemoveCollider(binding.Colliders[i]);
        }

        SetMotion(binding, MotionType.Static);
        binding.Pending = ForceAccumulator.Empty;
    }

    /// <summary>A parked body back in play at the pose, at rest, with the given motion (its colliders join it as usual).</summary>
    public void WakeBody(BodyBinding binding, MotionType motion, in JVector position, in JQuaternion orientation)
    {
        var body = binding.Body;
        binding.Place(position, orientation);
        SetMotion(binding, motion);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        binding.Pending = ForceAccumulator.Empty;
    }

    /// <summary>Removes the body and every collider on it from the world.</summary>
    public void RemoveBody(BodyBinding binding)
    {
        for (int i = binding.Colliders.Count - 1; i >= 0; i--)
        {
            RemoveCollider(binding.Colliders[i]);
        }

        _movingBodies.Remove(binding);
        binding.Body.BeginCollide -= Contacts.OnBeginCollide;
        binding.Body.EndCollide -= Contacts.OnEndCollide;
        if (binding.Body.IsValid)
        {
            World.Remove(binding.Body);
        }
    }

    public ColliderBinding CreateCollider(object? owner) => new(++_nextColliderId, owner);

    /// <summary>
    /// Puts the collider's new shapes on <paramref name="body"/> (replacing its old ones, wherever they
    /// were). Mass is not touched: call <see cref="SetMass"/> after the body's shapes are complete.
    /// A collider that stays on the same body keeps its contact and trigger pairs.
    /// </summary>
    public void SetShapes(ColliderBinding collider, BodyBinding body, List<RigidBodyShape> shapes)
    {
        DropParkedShapes(collider);
        bool sameBody = ReferenceEquals(collider.Body, body);
        DetachShapes(collider, removed: !sameBody);
        if (!sameBody)
        {
            collider.Body?.Colliders.Remove(collider);
            collider.Body = body;
            body.Colliders.Add(collider);
        }

        foreach (var shape in shapes)
        {
            collider.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = collider;
        }

        if (shapes.Count > 0)
        {
            body.Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        body.Body.SetActivationState(true);
    }

    /// <summary>Takes the collider out of the world: its shapes, pairs and ignore rules go.</summary>
    public void RemoveCollider(ColliderBinding collider)
    {
        DropParkedShapes(collider);
        DetachShapes(collider, removed: true);
        Rules.Forget(collider);
        collider.Body?.Colliders.Remove(collider);
        collider.Body = null;
    }

    /// <summary>
    /// Takes the collider out of the world as <see cref="RemoveCollider"/> does (pairs and ignore rules go, no
    /// Exit), but keeps its shapes and the body they were on, so that <see cref="UnparkCollider"/> can put the
    /// same shapes back: a pooled object coming back builds nothing.
    /// </summary>
    public void ParkCollider(ColliderBinding collider)
    {
        DropParkedShapes(collider);
        Contacts.Forget(collider, removed: true);
        Triggers.Forget(collider);
        Rules.Forget(collider);
        var body = collider.Body;
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }

        if (body is not null && body.Body.IsValid && collider.Shapes.Count > 0)
        {
            // One by one: the batch call makes garbage.
            foreach (var shape in collider.Shapes)
            {
                body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            body.Body.SetActivationState(true);
            collider.ParkedOn = body;
        }
        else
        {
            collider.Shapes.Clear();
        }

        body?.Colliders.Remove(collider);
        collider.Body = null;
    }

    /// <summary>Puts a parked collider's kept shapes back on the body they were built on (mass is not touched).</summary>
    public void UnparkCollider(ColliderBinding collider)
    {
        var body = collider.ParkedOn!;
        collider.ParkedOn = null;
        collider.Body = body;
        body.Colliders.Add(collider);
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners[shape.ShapeId] = collider;
            body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Body.SetActivationState(true);
    }

    /// <summary>Gives a collider that is not in the world shapes built for <paramref name="body"/>, kept parked until <see cref="UnparkCollider"/>.</summary>
    public void HoldShapes(ColliderBinding collider, BodyBinding body, List<RigidBodyShape> shapes)
    {
        DropParkedShapes(collider);
        if (shapes.Count > 0)
        {
            collider.Shapes.AddRange(shapes);
            collider.ParkedOn = body;
        }
    }

    /// <summary>Forgets the shapes a parked collider kept (they are in no world, so nothing else holds them).</summary>
    private static void DropParkedShapes(ColliderBinding collider)
    {
        if (collider.ParkedOn is not null)
        {
            collider.ParkedOn = null;
            collider.Shapes.Clear();
        }
    }

    /// <summary>
    /// Sets the body's mass and its inertia from its solid shapes, about the body origin (which the
    /// caller placed at the centre of mass). Triggers and triangles add no mass.
    /// </summary>
    public static void SetMass(BodyBinding binding, float mass)
    {
        var properties = default(MassProperties);
        float thickness = float.MaxValue;
        foreach (var collider in binding.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                if (shape is TriangleShape)
                {
                    continue;
                }

                properties.Add(shape);
                shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var size = box.Max - box.Min;
                thickness = MathF.Min(thickness, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }

        binding.Thickness = thickness;
        var inertia = properties.InertiaFor(mass, JVector.Zero);
        binding.Body.SetMassInertia(inertia, mass);
    }

    /// <summary>
    /// One fixed step: collected forces and drag, sweeps of continuous bodies, Jitter's step, then the
    /// contact and trigger reports of this step in <see cref="ContactEvents"/> and <see cref="TriggerEvents"/>.
    /// Call <see cref="EndDispatch"/> once the callbacks have run.
    /// </summary>
    public void Step(float deltaTime)
    {
        ApplyForcesAndDrag(deltaTime);
        SweepContinuousBodies(deltaTime);
        Triggers.BeginStep();
        _pairTable.Trim();
        World.Step(deltaTime, multiThread: false);
        _contactEvents.Clear();
        _triggerEvents.Clear();
        Contacts.Collect(_contactEvents);
        Triggers.Collect(_triggerEvents);
    }

    public void EndDispatch()
    {
        Contacts.EndDispatch();
        Triggers.EndDispatch();
    }

    public void Dispose() => World.Dispose();

    private void DetachShapes(ColliderBinding collider, bool removed)
    {
        Contacts.Forget(collider, removed);
        if (removed)
        {
            Triggers.Forget(collider);
        }

        if (collider.Shapes.Count == 0)
        {
            return;
        }

        foreach (var shape in collider.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }

        var body = collider.Body!.Body;
        if (body.IsValid)
        {
            body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            body.SetActivationState(true);
        }

        collider.Shapes.Clear();
    }

    private void ApplyForcesAndDrag(float deltaTime)
    {
        foreach (var binding in _movingBodies)
        {
            var body = binding.Body;
            if (body.MotionType != MotionType.Dynamic)
            {
                binding.Pending = ForceAccumulator.Empty;
                continue;
            }

            if (!binding.Pending.IsEmpty)
            {
                if (!body.IsActive)
                {
                    body.SetActivationState(true);
                }

                ref var pending = ref binding.Pending;
                var linear = (pending.Force * deltaTime + pending.Impulse) * (1f / body.Mass);
                body.Velocity += linear + pending.VelocityChange + pending.Acceleration * deltaTime;
                var angular = pending.Torque * deltaTime + pending.AngularImpulse;
                body.AngularVelocity += Multiply(body.Data.InverseInertiaWorld, angular) + pending.AngularVelocityChange + pending.AngularAcceleration * deltaTime;
                pending = ForceAccumulator.Empty;
            }

            if (body.IsActive)
            {
                // Written straight into the body's data: the Velocity setters keep a body from ever falling asleep.
                ref var data = ref body.Data;
                if (binding.LinearDrag > 0f)
                {
                    data.Velocity *= 1f / (1f + binding.LinearDrag * deltaTime);
                }

                if (binding.AngularDrag > 0f)
                {
                    data.AngularVelocity *= 1f / (1f + binding.AngularDrag * deltaTime);
                }
            }
        }
    }

    /// <summary>
    /// A continuous body that would cross something during this step is moved to the moment of impact
    /// (a hair inside), so that Jitter makes the contact in this step: the solver stops it, and the
    /// usual BeginCollide reports the hit with the velocity it came in with.
    /// </summary>
    private void SweepContinuousBodies(float deltaTime)
    {
        foreach (var binding in _movingBodies)
        {
            var body = binding.Body;
            if (!binding.Continuous || body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                continue;
            }

            var motion = body.Velocity * deltaTime;
            float distance = motion.Length();
            if (distance <= 0.5f * binding.Thickness || distance <= 1e-6f)
            {
                continue;
            }

            var direction = motion * (1f / distance);
            var position = body.Position;
            var orientation = body.Orientation;
            if (Queries.GatherSweepCandidates(binding, orientation, position, motion) == 0)
            {
                continue;
            }

            if (NearestSweepHit(binding, orientation, position, motion, direction, distance, out var nearest) && nearest.Distance > 0f)
            {
                // Normal faces the mover; step in along the motion plus a little against the normal.
                body.Position = position + nearest.Distance * direction - SweepContactDepth * nearest.Normal;
            }
        }
    }

    /// <summary>The nearest thing the body's solid shapes would meet along the motion, at 0 when one starts inside something.</summary>
    private bool NearestSweepHit(BodyBinding binding, in JQuaternion orientation, in JVector position, in JVector motion, in JVector direction, float distance,
        out QueryHit nearest)
    {
        bool hitSomething = false;
        nearest = default;
        foreach (var collider in binding.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                if (!Queries.MayMeetAlongSweep(shape, orientation, position, motion))
                {
                    continue;
                }

                // A sweep from inside something stops at once, whatever else lies ahead: the body stays where it is.
                if (Queries.StartsInsideSweepCandidate(collider, shape, orientation, position))
                {
                    nearest = default;
                    return true;
                }

                float reach = hitSomething ? nearest.Distance : distance;
                if (Queries.SweepShape(collider, shape, orientation, position, direction, reach, out var hit) && hit.Distance < reach)
                {
                    nearest = hit;
                    hitSomething = true;
                }
            }
        }

        return hitSomething;
    }

    private static JVector Multiply(in JSymmetricMatrix m, in JVector v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
