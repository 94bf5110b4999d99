/*
 * Checks the collision callbacks that behaviours receive when bodies touch, rest, separate, sleep
 * or change shape. A test builds its objects through PhysicsScene, attaches a recorder before the
 * steps whose events it wants, runs some frames and then reads the log. Relative velocity and
 * normals are checked from the side of the object that hears the event, so the two sides of one
 * contact carry opposite signs. The allocation test has its own PhysicsRecorderLite, because
 * PhysicsRecorder copies each event and would itself allocate.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

public sealed class CollisionEventTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(25f)]
    public void OnCollisionEnter_BoxHitsGround_ContactsNormalsAndRelativeVelocityMatchImpact(float speed)
    {
        var ground = _scene.Ground();
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        // The box starts half a step's travel above rest height, so the first step carries it into
        // the ground by the other half. At speed 5 a step covers 0.1 m: the centre starts at 0.55
        // and would reach 0.45, an overlap of 0.05 m.
        var box = _scene.Box("box", new Vector3(0, 0.5f + (speed * 0.02f * 0.5f), 0), mass: 50f);
        var body = box.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, -speed, 0);
        var boxLog = box.AddComponent<PhysicsRecorder>();
        _scene.Run(3);

        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        var hit = boxLog.First("CollisionEnter");
        Assert.Equal("ground", hit.Other);
        Assert.Null(hit.OtherBody);
        // Relative velocity is the other side's minus the box's own: 0 - (-speed) = +speed,
        // although the box moves down.
        Assert.Equal(speed, hit.RelativeVelocity.Y, 2);
        Assert.Equal(0f, hit.RelativeVelocity.X, 3);
        Assert.NotEmpty(hit.Contacts);
        foreach (var contact in hit.Contacts)
        {
            Assert.Equal(1f, contact.Normal.Y, 3);
            // Halfway between the surfaces: on the ground plane give or take half the overlap.
            Assert.InRange(MathF.Abs(contact.Point.Y), 0f, (0.5f * MathF.Abs(contact.Separation)) + 0.02f);
            Assert.InRange(MathF.Abs(contact.Point.X), 0f, 0.51f);
            Assert.True(contact.Separation <= 0.01f);
            Assert.Same(box.GetComponent<BoxCollider>(), contact.ThisCollider);
            Assert.Same(ground.GetComponent<BoxCollider>(), contact.OtherCollider);
        }

        // The ground sees the same contact from its side.
        var seen = groundLog.First("CollisionEnter");
        Assert.Equal("box", seen.Other);
        Assert.Same(body, seen.OtherBody);
        Assert.Equal(-speed, seen.RelativeVelocity.Y, 2);
        Assert.All(seen.Contacts, c => Assert.Equal(-1f, c.Normal.Y, 3));
    }

    [Fact]
    public void OnCollisionStayAndExit_Resting_ThenLifted_StayEachStepAndOneExit()
    {
        _scene.Ground();
        var box = _scene.Box("box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<PhysicsRecorder>();
        _scene.Run(10);
        // Moving the transform lifts the box clear at once. The two frames that follow are too few
        // for it to fall back, so the last log entry is the exit.
        box.Transform.Position = new Vector3(0, 5, 0);
        _scene.Run(2);

        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.InRange(log.Count("CollisionStay"), 8, 10);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.Empty(log.Entries[^1].Contacts);
    }

    [Fact]
    public void ChildCollider_HitsGround_ParentBodyAndBothObjectsHearIt()
    {
        _scene.Ground();
        var truck = new GameObject("truck") { Tag = "Player" };
        truck.Transform.Position = new Vector3(0, 2, 0);
        var body = truck.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        var rootLog = truck.AddComponent<PhysicsRecorder>();
        var chassis = new GameObject("chassis", truck.Transform);
        // The 1 m high chassis box is centred 0.5 m above the root, so its underside is level with
        // the root and the truck at rest has y = 0. Its top is then at y = 1, which is why the ray
        // from y = 5 further down travels 4 m.
        chassis.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var chassisCollider = chassis.AddComponent<BoxCollider>();
        chassisCollider.Size = new Vector3(2, 1, 4);
        var childLog = chassis.AddComponent<PhysicsRecorder>();

        var ground = GameObject.Find("ground")!;
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        _scene.Run(60);

        Assert.Same(body, chassisCollider.AttachedRigidbody);
        Assert.Equal(1, rootLog.Count("CollisionEnter"));
        Assert.Equal(1, childLog.Count("CollisionEnter"));
        var seen = groundLog.First("CollisionEnter");
        Assert.Same(body, seen.OtherBody);
        Assert.Same(chassisCollider, seen.OtherCollider);

        // Collision rules test the tag of the touching collider's parent.
        Assert.True(seen.OtherCollider.Transform.Parent!.CompareTag("Player"));
        // The collision's game object is the one that owns the body, while its collider is the
        // child that touched.
        Assert.Equal("truck", seen.Other);

        // The root rests so that the chassis box sits on the ground.
        Assert.InRange(truck.Transform.Position.Y, -0.05f, 0.05f);

        // Queries report the child collider with the parent's body and transform.
        Assert.True(Crashfield.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(chassisCollider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(truck.Transform, hit.Transform);
        Assert.Equal(4f, hit.Distance, 1);
    }

    [Fact]
    public void ChildColliderAdded_WhileResting_ContactCarriesOnWithoutNewEnter()
    {
        _scene.Ground();
        var truck = _scene.Box("truck", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), mass: 1500f);
        var log = truck.AddComponent<PhysicsRecorder>();
        _scene.Run(20);
        var shield = new GameObject("shield", truck.Transform);
        // The ball's lowest point is 1.5 - 1 = 0.5 m above the truck's centre, level with the
        // box's top, so adding or disabling it changes the body's shapes without making a new
        // ground contact.
        shield.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        shield.AddComponent<SphereCollider>().Radius = 1f;
        _scene.Run(20);
        shield.SetActive(false);
        _scene.Run(20);

        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.InRange(truck.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void SleepingBox_PlatformDestroyed_WakesAndFalls()
    {
        var platform = _scene.Box("platform", new Vector3(0, 2, 0), new Vector3(4, 0.5f, 4), mass: null);
        var box = _scene.Box("box", new Vector3(0, 2.75f, 0));
        // Six seconds let the box come to rest and fall asleep. It must be asleep first, or its
        // fall would prove nothing about waking.
        _scene.Run(300);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);
        EngineObject.Destroy(platform);
        _scene.Run(30);

        Assert.True(box.Transform.Position.Y < 2f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void Collision_SteadyContacts_NoAllocationPerStep()
    {
        _scene.Ground();
        for (int i = 0; i < 10; i++)
        {
            var box = _scene.Box("box" + i, new Vector3(i * 2f, 0.5f, 0));
            box.AddComponent<PhysicsRecorderLite>();
            box.GetComponent<Rigidbody>()!.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        }

        // The first contacts and first-use costs fall in these frames, outside the measurement.
        _scene.Run(20);
        Crashfield.Engine.Hosting.IRuntimeSystem world = _scene.World;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.FixedStep(0.02f);
            world.AfterFixedStep();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(PhysicsRecorderLite.Stays > 0);
        // The limit is about 40 bytes a step. One 24-byte object for each box in each step would
        // come to 10 x 50 x 24 = 12,000 bytes and fail.
        Assert.True(allocated < 2048, $"{allocated} bytes in 50 steps");
    }

    /// <summary>Touches the contacts without keeping anything.</summary>
    private sealed class PhysicsRecorderLite : Behaviour
    {
        public static int Stays;

        public override void OnCollisionStay(Collision collision)
        {
            foreach (var contact in collision.Contacts)
            {
                // Normals point towards the object that hears the event, so this counts contacts
                // that support the box from below.
                if (contact.Normal.Y > 0.5f)
                {
                    Stays++;
                }
            }
        }
    }
}
