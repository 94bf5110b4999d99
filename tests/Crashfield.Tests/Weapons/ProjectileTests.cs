/*
 * Fires bullets and missiles through the shared ProjectileSystem.Current into small built scenes
 * and checks what comes of them. A test places boxes, fires, advances the simulation with Run or
 * RunFrames, then reads the hits and blasts collected by the installed RecordingDamageRule, or
 * active counts and transforms. The timing expectations fit a step of 0.02 seconds, so 50 steps
 * make one second. A second class runs on its own host and checks that repeated volleys allocate
 * nothing after a warm-up.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Tests.Physics;
using Crashfield.Weapons;

namespace Crashfield.Tests.Weapons;

public sealed class ProjectileTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly RecordingDamageRule _rule = new();

    /// <summary>
    /// Field initialisers run before this body, so the scene already exists when
    /// ProjectileSystem.Current is used here. xunit builds a new instance for each test case, which
    /// gives each one its own scene and an empty rule.
    /// </summary>
    public ProjectileTests() => ProjectileSystem.Current.DamageRule = _rule;

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(80f, 0f)]
    [InlineData(300f, 0f)]
    [InlineData(300f, 60f)]
    [InlineData(1000f, 20f)]
    [InlineData(3000f, 45f)]
    public void Bullet_AgainstThinWall_StopsAtTheWallAndHitsItOnce(float speed, float angleDegrees)
    {
        // The wall is 0.1 thick and centred on x = 10, so its near face is at 9.95. At speed 3000
        // a bullet covers 60 units in one 0.02 s step, so checking only its end positions would
        // miss the wall. The depth of 400 catches the slanted shots: at 60 degrees the bullet
        // arrives at a z of about 17.
        var wall = _scene.Box("wall", new Vector3(10, 0, 0), new Vector3(0.1f, 20, 400), mass: null);
        float angle = angleDegrees * MathF.PI / 180f;
        var settings = new ProjectileSettings { Speed = speed, Lifetime = 2f };
        ProjectileSystem.Current.Fire(settings, Vector3.Zero, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)), owner: null);

        _scene.Run(100);

        var hit = Assert.Single(_rule.Hits);
        Assert.Equal(wall, hit.HitObject);
        Assert.Equal(9.95f, hit.Point.X, 0.01f);
        Assert.True(hit.Normal.X < -0.99f);
        Assert.Equal(0, ProjectileSystem.Current.ActiveCount);
    }

    [Fact]
    public void Bullet_FiredFromInsideItsOwner_PassesItsOwnCollidersAndHitsTheTarget()
    {
        var owner = _scene.Box("owner", Vector3.Zero, new Vector3(3, 2, 5), mass: 1000f);
        owner.GetComponent<Rigidbody>()!.UseGravity = false;
        var bumper = new GameObject("bumper", owner.Transform);
        // The bumper spans z -3.25 to -2.75, just beyond the owner's face at -2.5, so the shot has
        // to ignore a child's collider as well as the box it starts inside.
        bumper.Transform.LocalPosition = new Vector3(0, 0, -3f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 0.5f);
        var target = _scene.Box("target", new Vector3(0, 0, -30), new Vector3(4, 4, 1), mass: null);

        ProjectileSystem.Current.Fire(new ProjectileSettings(), Vector3.Zero, -Vector3.UnitZ, owner);
        _scene.Run(30);

        var hit = Assert.Single(_rule.Hits);
        Assert.Equal(target, hit.HitObject);
        Assert.Equal(owner, hit.Owner);
    }

    [Fact]
    public void APrewarmedSystem_FiresABusyVolleyAndBurstsWithoutBuildingAnything()
    {
        _scene.Box("wall", new Vector3(0, 0, -20), new Vector3(60, 20, 1), mass: null);
        var projectiles = ProjectileSystem.Current;
        projectiles.Prewarm(tracers: 48, missiles: 4);
        var root = Assert.Single(EngineObject.FindObjectsOfType<Transform>(includeInactive: true), t => t.GameObject.Name == "Projectiles");
        // Counted after Prewarm and compared at the end, because an object added under this root
        // during the volley would raise it.
        int built = root.ChildCount;
        var missile = new ProjectileSettings { Look = ProjectileLook.Missile, Explosive = true, Speed = 60f };
        for (int i = 0; i < 48; i++)
        {
            // x runs from -24 to 23, inside the wall's half width of 30, so all 48 bullets can
            // land.
            projectiles.Fire(new ProjectileSettings(), new Vector3(i - 24f, 0f, 0f), -Vector3.UnitZ, null);
        }

        for (int i = 0; i < 4; i++)
        {
            projectiles.Fire(missile, new Vector3((i * 10f) - 15f, 0f, 0f), -Vector3.UnitZ, null);
        }

        _scene.Run(40);
        Assert.Equal(48, _rule.Hits.Count);
        Assert.Equal(4, _rule.Blasts.Count);
        Assert.Equal(built, root.ChildCount);
    }

    [Fact]
    public void Bullet_ThatHitsNothing_ExpiresAfterItsLifetime()
    {
        // 20 steps are 0.4 s, short of this lifetime, and 10 more make 0.6 s, just past it.
        ProjectileSystem.Current.Fire(new ProjectileSettings { Lifetime = 0.5f }, Vector3.Zero, Vector3.UnitX, null);
        _scene.Run(20);
        Assert.Equal(1, ProjectileSystem.Current.ActiveCount);
        _scene.Run(10);
        Assert.Equal(0, ProjectileSystem.Current.ActiveCount);
        Assert.Empty(_rule.Hits);
    }

    [Fact]
    public void Missile_BurstsOnImpact_PushesBodiesUpAndOut_AndReportsEachColliderInTheDamageRadiusOnce()
    {
        _scene.Ground();
        var wall = _scene.Box("wall", new Vector3(0, 1, -20), new Vector3(10, 2, 1), mass: null);
        // The missile bursts near (0, 1, -19.5), about 2.5 units from this box and its child
        // collider and so inside the damage radius of 4. The far box is about 30 units away,
        // beyond the blast radius of 8 too.
        var near = _scene.Box("near", new Vector3(2, 0.5f, -18), mass: 50f);
        var second = new GameObject("second collider", near.Transform);
        second.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        second.AddComponent<SphereCollider>().Radius = 0.3f;
        var far = _scene.Box("far", new Vector3(30, 0.5f, -18), mass: 50f);
        _scene.Run(20);

        var missile = new ProjectileSettings
        {
            Explosive = true, Speed = 40f, Look = ProjectileLook.Missile, BlastRadius = 8f, DamageRadius = 4f, ExplosionForce = 2000f, Damage = 25,
        };
        ProjectileSystem.Current.Fire(missile, new Vector3(0, 1, 0), -Vector3.UnitZ, owner: null);
        _scene.Run(40);

        // An explosive projectile reports its impact through Blast and not through DirectHit.
        Assert.Empty(_rule.Hits);
        var (impact, colliders) = Assert.Single(_rule.Blasts);
        Assert.Equal(wall, impact.HitObject);
        Assert.Equal(25, impact.Settings.Damage);
        Assert.Contains(colliders, c => c.GameObject == near);
        Assert.Contains(colliders, c => c.GameObject == second);
        Assert.DoesNotContain(colliders, c => c.GameObject == far);
        Assert.Equal(colliders.Length, colliders.Distinct().Count());

        var pushed = near.GetComponent<Rigidbody>()!;
        // Either sign of lift is enough, since the box may still be rising or already be high and
        // slowing when the run ends.
        Assert.True(pushed.Velocity.Y > 1f || near.Transform.Position.Y > 1f, $"not thrown up: v {pushed.Velocity}, y {near.Transform.Position.Y}");
        Assert.True(near.Transform.Position.Z > -18f, "not pushed away from the burst");
        Assert.Equal(new Vector3(30, 0.5f, -18).Z, far.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Missile_IsVisibleInFlight_WithItsTrail()
    {
        var settings = new ProjectileSettings { Explosive = true, Speed = 30f, Look = ProjectileLook.Missile, Lifetime = 3f };
        ProjectileSystem.Current.Fire(settings, Vector3.Zero, -Vector3.UnitZ, null);
        _scene.Run(25);

        var missile = GameObject.Find("Missile");
        Assert.NotNull(missile);
        Assert.True(missile!.ActiveInHierarchy);
        // 25 steps of 0.02 s at speed 30 make 15 units, and the tolerance of 0.7 leaves room for
        // one step of 0.6.
        Assert.Equal(-15f, missile.Transform.Position.Z, 0.7f);
        var trail = missile.Transform.Find("Trail")!.GameObject.GetComponent<Crashfield.Engine.Rendering.ParticleSystem>()!;
        Assert.True(trail.ParticleCount > 10);
    }
}

public sealed class ProjectileSteadyStateTests
{
    [Fact]
    public void FiftyShotsAtAWall_OverAndOver_AllocateNothingOnceThePoolsAreFull()
    {
        using var host = new Crashfield.Engine.Hosting.HeadlessHost(frameSeconds: 0.02f);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, -40);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60, 20, 1);
        var bullets = new ProjectileSettings { Speed = 150f };
        var missiles = new ProjectileSettings { Speed = 60f, Explosive = true, Look = ProjectileLook.Missile };
        var system = ProjectileSystem.Current;
        system.DamageRule = new RecordingDamageRule();

        void Volley()
        {
            for (int i = 0; i < 50; i++)
            {
                system.Fire(i % 10 == 0 ? missiles : bullets, new Vector3((i % 25) - 12f, 0f, 0f), -Vector3.UnitZ, owner: null);
            }

            // 60 frames are 1.2 s, while a missile needs about 0.66 s to cover the 39.5 units to
            // the wall, so one volley lands before the next is fired.
            host.RunFrames(60);
        }

        for (int i = 0; i < 4; i++)
        {
            Volley();
        }

        ((RecordingDamageRule)system.DamageRule).Hits.Clear();
        // The recording rule allocates for its lists and arrays, so it is swapped out before the
        // baseline is read; otherwise its own memory would be counted.
        system.DamageRule = new NoDamage();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Volley();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class NoDamage : IProjectileDamageRule
    {
        public void DirectHit(in ProjectileImpact impact)
        {
        }

        public void Blast(in ProjectileImpact impact, ReadOnlySpan<Collider> inDamageRadius)
        {
        }
    }
}
