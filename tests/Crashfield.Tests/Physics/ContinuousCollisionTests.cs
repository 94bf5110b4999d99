/*
 * Checks that a fast body in continuous mode is stopped by a thin wall, that a discrete one is
 * not, and what both sides hear of the hit. Fire builds the wall and the bullet and sets its
 * velocity. Nothing moves until a test calls Run, so a test can still change the mode or attach
 * more behaviours in between.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

public sealed class ContinuousCollisionTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A 0.2 m wall across the X axis at x = 10 and a bullet fired at it from the origin, turned by
    /// <paramref name="angleDegrees"/> away from the wall's normal (90 would run along it).
    /// </summary>
    private (Rigidbody Bullet, PhysicsRecorder Log, GameObject Wall) Fire(float speed, float angleDegrees, Vector3 bulletSize)
    {
        // The wall fills x = 9.9 to 10.1. It is 400 m long because a shot at 85 degrees meets it
        // about 10 x tan 85 = 114 m along Z, within the half length of 200 m.
        var wall = _scene.Box("wall", new Vector3(10, 0, 0), new Vector3(0.2f, 20, 400), mass: null);
        var bullet = _scene.Box("bullet", Vector3.Zero, bulletSize, mass: 0.02f);
        var body = bullet.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        float angle = angleDegrees * MathF.PI / 180f;
        body.Velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * speed;
        return (body, bullet.AddComponent<PhysicsRecorder>(), wall);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(300f, 30f)]
    [InlineData(300f, 60f)]
    [InlineData(300f, 80f)]
    [InlineData(300f, 85f)]
    [InlineData(150f, 45f)]
    [InlineData(600f, 0f)]
    [InlineData(600f, 70f)]
    [InlineData(1000f, 20f)]
    public void ContinuousBullet_AgainstThinWall_NeverPassesAndReportsTheHit(float speed, float angleDegrees)
    {
        var (bullet, log, wall) = Fire(speed, angleDegrees, new Vector3(0.05f, 0.05f, 0.05f));
        var wallLog = wall.AddComponent<PhysicsRecorder>();
        float furthest = float.MinValue;
        // Stepping frame by frame catches a bullet that went through and came back, which the
        // final position alone would not show.
        for (int i = 0; i < 60; i++)
        {
            _scene.Run(1);
            furthest = MathF.Max(furthest, bullet.Transform.Position.X);
        }

        Assert.True(furthest < 10f, $"bullet reached x = {furthest}");
        Assert.Equal(1, log.Count("CollisionEnter"));
        var hit = log.First("CollisionEnter");
        Assert.Equal("wall", hit.Other);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c => Assert.True(c.Normal.X < -0.9f, $"normal {c.Normal}"));

        // The impact speed along the wall's normal is what the bullet came in with.
        float normalSpeed = speed * MathF.Cos(angleDegrees * MathF.PI / 180f);
        // Relative velocity is wall minus bullet, hence the minus sign: 300 m/s at 60 degrees
        // gives -150, checked to within 3.
        Assert.Equal(-normalSpeed, hit.RelativeVelocity.X, normalSpeed * 0.02f);
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
    }

    [Fact]
    public void DiscreteBullet_AgainstThinWall_PassesThrough()
    {
        var (bullet, log, _) = Fire(300f, 0f, new Vector3(0.05f, 0.05f, 0.05f));
        bullet.CollisionDetection = CollisionDetectionMode.Discrete;
        // At 300 m/s the bullet moves 6 m per step, so it goes from x = 6 to x = 12 and overlaps
        // the wall at neither position.
        _scene.Run(5);

        Assert.True(bullet.Transform.Position.X > 10f);
        Assert.Equal(0, log.Count("CollisionEnter"));
    }

    [Fact]
    public void ContinuousBullet_DestroyedOnImpact_WallOnlyHearsOneEnter()
    {
        var (bullet, _, wall) = Fire(300f, 10f, new Vector3(0.05f, 0.05f, 0.2f));
        bullet.GameObject.AddComponent<DestroyOnHit>();
        var wallLog = wall.AddComponent<PhysicsRecorder>();
        _scene.Run(10);

        // The variable still holds its reference. The comparison succeeds because the engine's ==
        // counts a destroyed object as null, which a plain reference test would not.
        Assert.True(bullet == null);
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
        Assert.Equal(0, wallLog.Count("CollisionExit"));
    }

    private sealed class DestroyOnHit : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => Destroy(GameObject);
    }
}
