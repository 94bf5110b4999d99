/*
 * Measures a physics step with trucks, crates and bullets in constant motion. Setup builds the
 * scene inside a headless host and runs 300 steps, 6 s of simulated time, before anything is
 * timed. PhysicsStep then calls the physics world directly instead of stepping the host: truck
 * forces go in first, the world steps, and bullets that hit something or flew too far are fired
 * again. Bullet only records a hit, and Fire clears it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Bench;

/// <summary>
/// One physics step of a busy arena: 10 truck-sized 1500 kg bodies held up by 4 suspension rays
/// each (40 ray casts of 1.5 m per step), a static arena of 300 boxes, and 50 continuous bullets at
/// 300 m/s that are fired again from the middle whenever they hit something.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const float RayLength = 1.5f;
    private static readonly Vector3[] WheelMounts =
    {
        new(-0.9f, -0.3f, -1.4f), new(0.9f, -0.3f, -1.4f), new(-0.9f, -0.3f, 1.4f), new(0.9f, -0.3f, 1.4f),
    };

    private HeadlessHost _host = null!;
    private IRuntimeSystem _world = null!;
    private readonly List<Rigidbody> _trucks = new();
    private readonly List<Bullet> _bullets = new();
    private int _shots;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameSeconds: Step);
        BuildArena();
        for (int i = 0; i < 10; i++)
        {
            _trucks.Add(BuildTruck(i));
        }

        for (int i = 0; i < 50; i++)
        {
            _bullets.Add(BuildBullet(i));
        }

        _world = PhysicsWorld.Current;

        // Reach the steady state: every pool and buffer has grown to its working size.
        for (int i = 0; i < 300; i++)
        {
            PhysicsStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        foreach (var truck in _trucks)
        {
            DriveTruck(truck);
        }

        _world.FixedStep(Step);
        _world.AfterFixedStep();
        foreach (var bullet in _bullets)
        {
            // The distance test brings back bullets that hit nothing; 80 m is half the ground's
            // width, and comparing squares saves a square root.
            if (bullet.Hit || bullet.Transform.Position.LengthSquared() > 80f * 80f)
            {
                Fire(bullet);
            }
        }
    }

    private static void BuildArena()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);
        // The fixed seed gives the same crates in each run, which keeps results comparable.
        var random = new Random(7);
        for (int i = 0; i < 299; i++)
        {
            var crate = new GameObject("crate" + i);
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            // Crate centres lie 25 to 70 m out, which leaves the middle open for the trucks' 12 m
            // starting circle.
            float radius = 25f + (float)(random.NextDouble() * 45f);
            crate.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 3f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3);
        }
    }

    private static Rigidbody BuildTruck(int index)
    {
        var truck = new GameObject("truck" + index);
        // Ten trucks stand 36 degrees apart: index 1 starts near x = 9.7, z = 7.1.
        float angle = index * MathF.PI * 2f / 10f;
        truck.Transform.Position = new Vector3(MathF.Cos(angle) * 12f, 1.1f, MathF.Sin(angle) * 12f);
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        var body = truck.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        body.AngularDrag = 0.5f;
        var chassis = new GameObject("chassis", truck.Transform);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2, 0.6f, 4);
        var cabin = new GameObject("cabin", truck.Transform);
        // Both boxes are 0.6 m high, so raising the cabin by 0.6 m sets it exactly on top of the
        // chassis.
        cabin.Transform.LocalPosition = new Vector3(0, 0.6f, 0.3f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 1.5f);
        return body;
    }

    private static Bullet BuildBullet(int index)
    {
        var go = new GameObject("bullet" + index);
        go.Transform.Position = new Vector3(0, 1.5f, 0);
        go.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        body.UseGravity = false;
        // At 300 m/s a bullet covers 6 m in a 0.02 s step, more than the width of a crate, so
        // checking only its end positions could miss a hit.
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var bullet = go.AddComponent<Bullet>();
        bullet.Body = body;
        return bullet;
    }

    private void Fire(Bullet bullet)
    {
        // Each shot turns about 137.5 degrees from the one before (0, 137.5, 275, then 52.5 after
        // a full turn), which spreads the fire round the arena.
        float angle = _shots++ * 2.39996f;
        // The slight drop takes a shot from 1.5 m at the middle to about 1.1 m at a distance of 25
        // m, below the tops of the 2 m crates.
        var direction = new Vector3(MathF.Cos(angle), -0.015f, MathF.Sin(angle));
        bullet.Transform.Position = new Vector3(0, 1.5f, 0) + (direction * 2f);
        // Normalised because the drop makes the direction slightly longer than 1.
        bullet.Body.Velocity = Vector3.Normalize(direction) * 300f;
        bullet.Hit = false;
    }

    /// <summary>Spring-damper suspension on four rays, a little drive and steering: keeps the trucks awake and roaming.</summary>
    private static void DriveTruck(Rigidbody truck)
    {
        var rotation = truck.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = truck.Position;
        foreach (var mount in WheelMounts)
        {
            var origin = position + Vector3.Transform(mount, rotation);
            // The ray follows the truck's own down direction, so a wheel that finds nothing within
            // 1.5 m, as on a tipped truck, gives no support.
            if (Physics.Raycast(origin, -up, out var hit, RayLength))
            {
                float compression = RayLength - hit.Distance;
                float speed = Vector3.Dot(truck.GetPointVelocity(hit.Point), up);
                // A hit at 1.4 m means 0.1 m of compression and 3500 N at rest; rising at 1 m/s
                // leaves 500 N, sinking at 1 m/s gives 6500 N. The floor of zero stops a fast
                // rebound from pulling the truck down.
                float force = MathF.Max(0f, (35000f * compression) - (3000f * speed));
                truck.AddForceAtPosition(up * force, hit.Point);
            }
        }

        truck.AddRelativeForce(new Vector3(0, 0, -3000f));
        truck.AddRelativeTorque(new Vector3(0, 1200f, 0));
    }

    /// <summary>Marks its bullet for another shot when it hits anything.</summary>
    private sealed class Bullet : Behaviour
    {
        public Rigidbody Body = null!;
        public bool Hit;

        public override void OnCollisionEnter(Collision collision) => Hit = true;
    }
}
