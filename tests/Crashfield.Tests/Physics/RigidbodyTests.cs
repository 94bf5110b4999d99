/*
 * Runs the physics through real game objects in a scene: hiding and showing, pooling, destruction,
 * forces, collision filters, moves made by code, centre of mass and sleep. The tests build their
 * objects on the shared _scene, advance it with Run, then read transforms, raycasts or the Jitter
 * world underneath. A step lasts 0.02 s, so 50 steps make one second, and many of the expected
 * figures rest on that. Tests about hiding and pooling keep references to bodies and shapes taken
 * beforehand, because the same instances must come back, not equal new ones. Pusher supplies the
 * calls that have to happen inside FixedUpdate.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

using Physics = Crashfield.Engine.Physics.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// objects left in the scene by one test do not reach the next.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Follows a compound body, a crate with a lid on a child object, through hide, move and show.
    /// Hiding must strip the shapes from the Jitter body but leave that body in the world; showing
    /// must put the same shapes back with the mass unchanged.
    /// </summary>
    [Fact]
    public void ABodyHiddenAndShownAgain_ComesBackWithAllItsColliders_OnTheSameBodyAndShapes()
    {
        _scene.Ground();
        var crate = _scene.Box("crate", new Vector3(0, 3, 0), Vector3.One, mass: 5f);
        var lid = new GameObject("lid", crate.Transform);
        // The lid is 0.5 high, so with its centre at 0.75 it spans 0.5 to 1.0 and sits flush on
        // the crate's top face. A ray from above therefore meets the lid before the crate.
        lid.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        _scene.Run(100);
        var world = _scene.World.Simulation.World;
        // Counted with the crate in play. A hidden body stays in the world, so the same number
        // must hold after hiding and after showing.
        int bodies = world.RigidBodies.Count;
        var rigidbody = crate.GetComponent<Rigidbody>()!;
        var jitterBody = rigidbody.Binding!.Body;
        // Copied to an array because the body's own collection is empty while the crate is hidden,
        // which would leave nothing to compare with.
        var shapes = jitterBody.Shapes.ToArray();

        // Hidden (as a pool parks a wreck): out of play, its body kept aside, no static stand-ins made.
        crate.SetActive(false);
        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Empty(jitterBody.Shapes);
        // With the crate's shapes gone, the ray passes through the place where it stood and
        // reaches the ground.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        _scene.Run(10);
        // Stepping the scene must not let the parked body move the hidden object's transform.
        Assert.Equal(0f, crate.Transform.Position.X, 2);

        // Shown again elsewhere (as a pool brings it back): the same body and shapes, falling and landing.
        crate.Transform.Position = new Vector3(4, 3, 0);
        crate.SetActive(true);
        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Same(jitterBody, rigidbody.Binding!.Body);
        // Sorted by ShapeId because the comparison goes element by element, while the order in
        // which the shapes rejoin does not matter here.
        Assert.Equal(shapes.OrderBy(x => x.ShapeId), jitterBody.Shapes.OrderBy(x => x.ShapeId));
        Assert.Equal(5f, jitterBody.Mass, 3);
        _scene.Run(100);
        // The crate's half-height is 0.5 and the ground's top is at y = 0, so its centre should
        // rest near 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(4f, crate.Transform.Position.X, 1);
        Assert.True(Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("lid", hit.Collider.GameObject.Name);
        // The lid has no Rigidbody of its own, so the hit must name the one on its parent.
        Assert.Same(rigidbody, hit.Rigidbody);
    }

    /// <summary>
    /// Here only a child is hidden and the body stays in play, so its centre of mass has to be
    /// worked out again when the shape leaves and when it returns.
    /// </summary>
    [Fact]
    public void AChildColliderHiddenAndShown_OnABodyInPlay_RejoinsOnItsKeptShape_WithTheBodysCentreAndMassRight()
    {
        _scene.Ground();
        var crate = _scene.Box("crate", new Vector3(0, 3, 0), Vector3.One, mass: 5f);
        var bubble = new GameObject("bubble", crate.Transform);
        bubble.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        bubble.AddComponent<SphereCollider>().Radius = 0.5f;
        var rigidbody = crate.GetComponent<Rigidbody>()!;
        _scene.Run(5);
        // Read with the bubble attached. Sitting 1.5 along Z, it pulls the centre that way, so
        // hiding it must lower Z and showing it must restore the value.
        var centre = rigidbody.CenterOfMass;
        var shape = bubble.GetComponent<SphereCollider>()!.Binding!.Shapes.Single();

        bubble.SetActive(false);
        Assert.True(rigidbody.CenterOfMass.Z < centre.Z - 0.1f);
        // The ray starts 3 above the bubble's centre in the crate's space and is 2.8 long. The
        // bubble's top would be 2.5 away, so the ray would reach it if it were still there. Only a
        // hit on the bubble itself fails the check.
        Assert.False(Physics.Raycast(crate.Transform.TransformPoint(new Vector3(0, 3, 1.5f)), -Vector3.UnitY, out var hit, 2.8f) &&
                     hit.Collider.GameObject == bubble);
        bubble.SetActive(true);

        Assert.Same(shape, bubble.GetComponent<SphereCollider>()!.Binding!.Shapes.Single());
        Assert.Equal(centre.Z, rigidbody.CenterOfMass.Z, 4);
        // The mass of 5 belongs to the whole body, so it must not change with the number of shapes
        // attached.
        Assert.Equal(5f, rigidbody.Binding!.Body.Mass, 3);
        Assert.True(Physics.Raycast(crate.Transform.TransformPoint(new Vector3(0, 3, 1.5f)), -Vector3.UnitY, out hit, 10f));
        Assert.Same(bubble, hit.Collider.GameObject);
    }

    /// <summary>
    /// Speeds set before hiding must be dropped, not resumed when the body is shown.
    /// </summary>
    [Fact]
    public void AHiddenBody_ComesBackAtRest_WhateverItWasDoing()
    {
        _scene.Ground();
        var crate = _scene.Box("crate", new Vector3(0, 3, 0), Vector3.One, mass: 5f);
        var rigidbody = crate.GetComponent<Rigidbody>()!;
        _scene.Run(5);
        rigidbody.Velocity = new Vector3(20, 5, 0);
        rigidbody.AngularVelocity = new Vector3(0, 9, 0);
        crate.SetActive(false);
        // At y = 0.5 the crate already rests on the ground, so without speed it must still be at x
        // = -5 one second later. A kept 20 m/s would carry it away.
        crate.Transform.Position = new Vector3(-5, 0.5f, 0);
        crate.SetActive(true);

        Assert.Equal(Vector3.Zero, rigidbody.Velocity);
        Assert.Equal(Vector3.Zero, rigidbody.AngularVelocity);
        _scene.Run(50);
        Assert.Equal(-5f, crate.Transform.Position.X, 2);
    }

    /// <summary>
    /// A null mass gives a static collider. It still has a body in the Jitter world, so the body
    /// count must hold across hiding and showing here too.
    /// </summary>
    [Fact]
    public void AStaticColliderHiddenAndShownAgain_StandsWhereItsObjectIsNow_OnItsKeptShape()
    {
        var wall = _scene.Box("wall", new Vector3(0, 1, 0), Vector3.One, mass: null);
        _scene.Run(1);
        var world = _scene.World.Simulation.World;
        int bodies = world.RigidBodies.Count;
        var shape = wall.GetComponent<BoxCollider>()!.Binding!.Shapes.Single();

        wall.SetActive(false);
        // This scene has no ground, so the ray can miss everything, and a hit would mean the
        // wall's shape is still in play.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        wall.Transform.Position = new Vector3(6, 1, 0);
        wall.SetActive(true);

        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Same(shape, wall.GetComponent<BoxCollider>()!.Binding!.Shapes.Single());
        // The old place must stay empty: the shape has to return at the object's present position,
        // not at the one it had when hidden.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        Assert.True(Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // The wall's top is at 1.5 and the ray starts at 5, which gives 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Prewarming builds the collider's shape ahead and holds it in Parked. Taking the copy must
    /// bring that shape into Binding instead of building another.
    /// </summary>
    [Fact]
    public void APrewarmedPickup_TakenFromThePool_StandsWhereItIsTaken_OnTheShapeBuiltAhead()
    {
        var template = Template.Create("Pickup");
        var ball = template.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ball.IsTrigger = true;
        var pool = TemplatePool.Current;
        var copy = pool.Prewarm(template);
        var shape = copy.GetComponent<SphereCollider>()!.Parked!.Shapes.Single();
        var world = _scene.World.Simulation.World;
        // Counted after prewarming, so the later check shows that Take itself adds no body.
        int bodies = world.RigidBodies.Count;

        var taken = pool.Take(template, new Vector3(3, 1, 0), Quaternion.Identity);
        Assert.Same(copy, taken);
        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Same(shape, taken.GetComponent<SphereCollider>()!.Binding!.Shapes.Single());
        var found = new Collider[4];
        // The ball reaches out to x = 3.5 and the query sphere reaches back to 3.8 - 0.4 = 3.4, so
        // they overlap by 0.1 when the copy stands at x = 3. The ball is a trigger, so the query
        // asks for triggers explicitly.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3.8f, 1, 0), 0.4f, found, triggers: QueryTriggerInteraction.Collide));
        Assert.Same(taken, found[0].GameObject);
    }

    /// <summary>
    /// Unlike the pickup, this copy has a Rigidbody and a collider on a child, so the parked shapes
    /// of both objects must end up on one body.
    /// </summary>
    [Fact]
    public void APrewarmedBody_TakenFromThePool_WakesWithTheShapesBuiltAhead_AndLands()
    {
        _scene.Ground();
        var template = Template.Create("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var lid = new GameObject("Lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        template.AddComponent<Rigidbody>().Mass = 300f;
        var pool = TemplatePool.Current;
        var copy = pool.Prewarm(template);
        var world = _scene.World.Simulation.World;
        int bodies = world.RigidBodies.Count;
        var colliders = new List<BoxCollider>();
        // Inactive objects are included so that the search finds both colliders whether or not the
        // parked copy is active.
        copy.GetComponentsInChildren(colliders, includeInactive: true);
        var shapes = colliders.Select(c => c.Parked!.Shapes.Single()).ToArray();

        var taken = pool.Take(template, new Vector3(5, 2, 0), Quaternion.Identity);
        Assert.Same(copy, taken);
        Assert.Equal(bodies, world.RigidBodies.Count);
        var body = taken.GetComponent<Rigidbody>()!.Binding!.Body;
        Assert.Equal(shapes.OrderBy(x => x.ShapeId), body.Shapes.OrderBy(x => x.ShapeId));
        Assert.Equal(300f, body.Mass, 3);
        _scene.Run(100);
        Assert.InRange(taken.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, taken.Transform.Position.X, 1);
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Lid", hit.Collider.GameObject.Name);
    }

    /// <summary>
    /// With a mass the crate has a dynamic body, without one a static body. Destroying it while
    /// hidden must take either kind out of the world.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHiddenBodyDestroyed_LeavesNothingInTheWorld(bool withRigidbody)
    {
        _scene.Ground();
        var crate = _scene.Box("crate", new Vector3(0, 3, 0), Vector3.One, mass: withRigidbody ? 5f : null);
        _scene.Run(2);
        var world = _scene.World.Simulation.World;
        int bodies = world.RigidBodies.Count;

        crate.SetActive(false);
        EngineObject.Destroy(crate);
        // The count is read after one more step, so the removal may happen at Destroy or during
        // that step.
        _scene.Run(1);
        Assert.Equal(bodies - 1, world.RigidBodies.Count);
    }

    /// <summary>
    /// Hides and shows a truck with six colliders by moving it in and out of an inactive parent.
    /// Once warmed up, further rounds must allocate no managed memory on this thread.
    /// </summary>
    [Fact]
    public void ABodyHiddenAndShown_AgainAndAgain_AllocatesNothingInThePhysics()
    {
        _scene.Ground();
        var truck = _scene.Box("truck", new Vector3(0, 2, 0), new Vector3(2, 1, 4), mass: 1500f);
        for (int i = 0; i < 4; i++)
        {
            var wheel = truck.AddComponent<SphereCollider>();
            // The index picks the corner: even numbers go to x = -1 and odd to 1, the first two to
            // z = -1.5 and the others to 1.5. So i = 2 gives (-1, -0.4, 1.5).
            wheel.Center = new Vector3(i % 2 == 0 ? -1f : 1f, -0.4f, i < 2 ? -1.5f : 1.5f);
            wheel.Radius = 0.4f;
        }

        var cab = new GameObject("cab", truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0.8f, 0.5f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 1.5f);
        var holder = new GameObject("holder");
        // Whatever is placed under an inactive parent becomes inactive as well, so SetParent alone
        // is enough to hide the truck.
        holder.SetActive(false);
        _scene.Run(20);

        void Cycle()
        {
            truck.Transform.SetParent(holder.Transform, worldPositionStays: false);
            _scene.Run(1);
            truck.Transform.SetParent(null, worldPositionStays: false);
            // With worldPositionStays false the truck keeps its local pose on leaving the holder,
            // so the position is set again to start each round from the same place.
            truck.Transform.Position = new Vector3(0, 2, 0);
            _scene.Run(1);
        }

        // Two unmeasured rounds let buffers grow and first-use work finish, so that only the
        // steady state is counted.
        Cycle();
        Cycle();
        // The counter covers the calling thread, and the measured span takes in the reparenting
        // and the whole scene step as well as the physics.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The box is 2 high, so its centre should rest at 1.0; the range allows it to sink 0.03 but
    /// not to hover. The 400 steps give eight seconds for the 3 m fall and then for lying still
    /// long enough to sleep.
    /// </summary>
    [Fact]
    public void Rigidbody_BoxDropped_SettlesOnGroundAndSleeps()
    {
        _scene.Ground();
        var box = _scene.Box("box", new Vector3(0, 4, 0), new Vector3(1, 2, 3), mass: 100f);
        var body = box.GetComponent<Rigidbody>()!;
        _scene.Run(400);

        Assert.InRange(box.Transform.Position.Y, 0.97f, 1.0f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f, $"up {box.Transform.Up} rot {box.Transform.Rotation} body {body.Rotation}");
        Assert.True(body.IsSleeping);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    /// <summary>Pushes once with the given mode in its first FixedUpdate and records the velocity each step.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Push;
        public ForceMode Mode;
        public bool AtOffset;
        public readonly List<Vector3> Velocities = new();
        private bool _pushed;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (_pushed)
            {
                return;
            }

            // Set on the first call so that later steps add nothing. A push repeated in each step
            // would show up as a growing speed.
            _pushed = true;
            if (AtOffset)
            {
                // The point lies one metre along world Z from the centre of mass, which gives the
                // push a lever arm and so a spin.
                body.AddForceAtPosition(Push, body.WorldCenterOfMass + new Vector3(0, 0, 1), Mode);
            }
            else
            {
                body.AddForce(Push, Mode);
            }
        }

        /// <summary>
        /// Update comes after the physics step of the same Run, so the first entry already contains
        /// the effect of the push.
        /// </summary>
        protected override void Update() => Velocities.Add(GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    public void AddForce_InFixedUpdate_MovesBodyInThatStep(ForceMode mode, float amount, float expectedSpeed)
    {
        var go = _scene.Box("box", new Vector3(0, 10, 0), mass: 2f);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var pusher = go.AddComponent<Pusher>();
        pusher.Push = new Vector3(amount, 0, 0);
        pusher.Mode = mode;
        _scene.Run(1);

        // 100 N on 2 kg for 0.02 s, 50 m/s2 for 0.02 s, 2 N s on 2 kg, 1 m/s: each 1 m/s after the first step.
        Assert.Equal(expectedSpeed, pusher.Velocities[0].X, 4);
        // One step at 1 m/s covers 0.02 m, so the position must advance with the new velocity in
        // the same step and not one step later.
        Assert.Equal(expectedSpeed * 0.02f, go.Transform.Position.X, 4);
        _scene.Run(1);
        Assert.Equal(expectedSpeed, pusher.Velocities[1].X, 4);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_SpinsAboutCentreOfMass()
    {
        var go = _scene.Box("box", new Vector3(0, 10, 0), new Vector3(2, 2, 2), mass: 6f);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // Without drag, the spin read after the step is just what the impulse gave.
        body.AngularDrag = 0f;
        var pusher = go.AddComponent<Pusher>();
        pusher.Push = new Vector3(0, 6, 0);
        pusher.Mode = ForceMode.Impulse;
        pusher.AtOffset = true;
        _scene.Run(1);

        // 6 N s up at +1 m along Z: v = 1 m/s up, w = I^-1 (r x J) = (-6 / (6 * 8 / 12), 0, 0) = (-1.5, 0, 0).
        Assert.Equal(1f, body.Velocity.Y, 3);
        Assert.Equal(-1.5f, body.AngularVelocity.X, 2);
        Assert.Equal(0f, body.AngularVelocity.Y, 3);
        var point = body.WorldCenterOfMass + new Vector3(0, 0, 1);
        // The velocity of a point is v + w x r: 1 m/s from the body's motion plus 1.5 m/s from
        // turning at 1.5 rad/s one metre out.
        Assert.Equal(2.5f, body.GetPointVelocity(point).Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AddExplosionForce_UpwardsModifier_LiftsDirectionAndFallsOff(float upwards)
    {
        var go = _scene.Box("crate", new Vector3(4, 0, 0), mass: 1f);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // At 12 from the blast, this box lies outside the radius of 8 and must receive nothing.
        var farGo = _scene.Box("far", new Vector3(0, 0, 12), mass: 1f);
        var far = farGo.GetComponent<Rigidbody>()!;
        far.UseGravity = false;
        body.AddExplosionForce(10f, Vector3.Zero, 8f, upwards, ForceMode.Impulse);
        far.AddExplosionForce(10f, Vector3.Zero, 8f, upwards, ForceMode.Impulse);
        _scene.Run(1);

        // Half way to the radius: half the force, from the point lowered by the modifier.
        var expected = Vector3.Normalize(new Vector3(4, upwards, 0)) * 5f;
        Assert.Equal(expected.X, body.Velocity.X, 3);
        Assert.Equal(expected.Y, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void IgnoreLayerCollision_BoxLayerAgainstGround_FallsThroughUntilRestored()
    {
        _scene.Ground();
        var box = _scene.Box("ghost", new Vector3(0, 2, 0));
        box.Layer = 9;
        Physics.IgnoreLayerCollision(0, 9);
        // Asked with the layers swapped, because the setting must hold in either order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 0));
        _scene.Run(50);
        Assert.True(box.Transform.Position.Y < -1f);

        var solid = _scene.Box("solid", new Vector3(3, 2, 0));
        solid.Layer = 9;
        // Passing false turns the collisions on again. No step has run since the solid box was
        // made, so it falls its whole way with the rule restored.
        Physics.IgnoreLayerCollision(0, 9, false);
        _scene.Run(100);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The second box falls from the same height without an exception, which shows that ignoring
    /// covers one pair of colliders and not the ground as a whole.
    /// </summary>
    [Fact]
    public void IgnoreCollision_Pair_PassesThroughOnlyThatCollider()
    {
        var ground = _scene.Ground();
        var box = _scene.Box("box", new Vector3(0, 2, 0));
        var other = _scene.Box("other", new Vector3(3, 2, 0));
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        _scene.Run(60);

        Assert.True(box.Transform.Position.Y < -1f);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The transforms are written between steps, so each body has to take up the new pose instead
    /// of writing its old one back.
    /// </summary>
    [Fact]
    public void Transform_MovedByCode_BodyFollowsStaticAndDynamic()
    {
        var wall = _scene.Box("wall", new Vector3(0, 0, -5), mass: null);
        var crate = _scene.Box("crate", new Vector3(10, 0, 0));
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        _scene.Run(1);
        wall.Transform.Position = new Vector3(0, 0, -8);
        crate.Transform.Position = new Vector3(0, 0, -3);
        _scene.Run(1);

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("crate", hit.Collider.GameObject.Name);
        // The crate's near face is at z = -3 + 0.5 = -2.5.
        Assert.Equal(2.5f, hit.Distance, 2);
        // The crate now stands in front of the wall, so this ray starts behind it, at z = -4. The
        // wall's near face is at -7.5, 3.5 away.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -4), -Vector3.UnitZ, out hit, 100f));
        Assert.Equal("wall", hit.Collider.GameObject.Name);
        Assert.Equal(3.5f, hit.Distance, 2);
    }

    [Fact]
    public void MovePosition_Kinematic_ArrivesExactlyAndPushesBoxAside()
    {
        _scene.Ground();
        var pusher = _scene.Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 4), mass: 10f);
        var body = pusher.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var box = _scene.Box("box", new Vector3(0, 0.5f, 0));
        _scene.Run(10);
        for (int i = 1; i <= 50; i++)
        {
            // Each target is 0.1 further on, or 5 m/s, and is worked out from the start so that
            // rounding does not add up. The pusher's face meets the box at i = 20, when its centre
            // is at -1 and its face at -0.5.
            body.MovePosition(new Vector3(-3 + (i * 0.1f), 0.5f, 0));
            _scene.Run(1);
        }

        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The pusher ends with its body across x = 1.5 to 2.5, so a box that had stayed near 0 or
        // been passed through fails this.
        Assert.True(box.Transform.Position.X > 2.4f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void CenterOfMass_SetLow_BodyRotatesAboutIt()
    {
        var go = _scene.Box("truck", new Vector3(0, 10, 0), new Vector3(2, 1, 4), mass: 1500f);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        body.CenterOfMass = new Vector3(0, -0.5f, 0);
        Assert.Equal(new Vector3(0, 9.5f, 0), body.WorldCenterOfMass);
        // A quarter turn per second for 50 steps makes 90 degrees about Z. The origin's offset
        // from the centre turns from (0, 0.5, 0) to (-0.5, 0, 0), which puts the origin at (-0.5,
        // 9.5, 0).
        body.AngularVelocity = new Vector3(0, 0, MathF.PI / 2f);
        body.AngularDrag = 0f;
        _scene.Run(50);

        // A quarter turn about the low centre: the object's origin swings from above it to its side.
        Assert.Equal(new Vector3(0, 9.5f, 0).Y, body.WorldCenterOfMass.Y, 2);
        Assert.Equal(-0.5f, go.Transform.Position.X, 1);
        Assert.Equal(9.5f, go.Transform.Position.Y, 1);
    }

    /// <summary>
    /// No step is run here: switching the collider and changing its size must show in the very next
    /// raycast.
    /// </summary>
    [Fact]
    public void Collider_Disabled_LeavesWorldAndComesBack()
    {
        var crate = _scene.Box("crate", new Vector3(0, 0, -5), mass: null);
        var collider = crate.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        collider.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        collider.Size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        // A depth of 3 brings the near face to z = -5 + 1.5 = -3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void Sleeping_VelocitySet_WakesAndMoves()
    {
        _scene.Ground();
        var box = _scene.Box("box", new Vector3(0, 0.5f, 0));
        var body = box.GetComponent<Rigidbody>()!;
        _scene.Run(300);
        Assert.True(body.IsSleeping);
        body.Velocity = new Vector3(3, 0, 0);
        _scene.Run(5);

        Assert.False(body.IsSleeping);
        // Five steps at 3 m/s would cover 0.3 m without friction, so the limit of 0.1 leaves room
        // for the ground to slow the box.
        Assert.True(box.Transform.Position.X > 0.1f);
    }
}
