using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Weapons;

/// <summary>
/// Builds the looks of the weapons: explosions, missile bodies with their smoke trail, tracers,
/// muzzle flashes and impact sparks. Meshes and materials are shared between all copies.
/// </summary>
public static class WeaponEffects
{
    private static readonly Lazy<Mesh> UnitBox = new(() => MeshFactory.Box(Vector3.One));
    private static readonly Lazy<Mesh> FlashBall = new(() => MeshFactory.Sphere(1f, 8, 14));
    private static readonly Lazy<Mesh> MissileBody = new(() => MeshFactory.Capsule(0.11f, 0.85f, 4, 12));
    private static readonly Lazy<Mesh> ExhaustBall = new(() => MeshFactory.Sphere(0.13f, 6, 10));
    private static readonly Lazy<Material> FlashMaterial = new(() =>
        new Material(new Color(1f, 0.78f, 0.4f, 0.85f), "Explosion flash") { Unlit = true, Emission = new Color(1f, 0.7f, 0.3f) });
    private static readonly Lazy<Material> MissileMaterial = new(() => new Material(new Color(0.78f, 0.8f, 0.82f), "Missile") { Smoothness = 0.6f });

    /// <summary>A shared unit cube, stretched into tracers.</summary>
    public static Mesh TracerMesh => UnitBox.Value;

    /// <summary>A glowing, unlit material for tracers and exhausts of this colour.</summary>
    public static Material Glow(Color colour, string name) => new(colour, name) { Unlit = true, Emission = colour };

    /// <summary>
    /// Makes <paramref name="root"/> an explosion: fireball, debris, flash ball and bang, scaled by
    /// <paramref name="size"/> (1 = a missile). Goes off when enabled unless <paramref name="detonateOnEnable"/> is false.
    /// </summary>
    public static Explosion BuildExplosion(GameObject root, AudioClip? sound, float size = 1f, bool detonateOnEnable = true)
    {
        // Built switched off, so it does not go off while it is being put together.
        bool active = root.ActiveSelf;
        root.SetActive(false);
        var fire = new GameObject("Fire", root.Transform).AddComponent<ParticleSystem>();
        fire.Kind = ParticleKind.Explosion;
        fire.PlayOnAwake = false;
        Scale(fire.Settings, size);

        var debris = new GameObject("Debris", root.Transform).AddComponent<ParticleSystem>();
        debris.Settings = DebrisSettings();
        debris.PlayOnAwake = false;
        Scale(debris.Settings, size);

        var flash = new GameObject("Flash", root.Transform).AddComponent<MeshRenderer>();
        flash.Mesh = FlashBall.Value;
        flash.Material = FlashMaterial.Value;

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var explosion = root.AddComponent<Explosion>();
        explosion.Fire = fire;
        explosion.Debris = debris;
        explosion.Flash = flash;
        explosion.FlashRadius = 3.2f * size;
        explosion.Sound = sound;
        explosion.DetonateOnEnable = detonateOnEnable;
        root.SetActive(active);
        return explosion;
    }

    /// <summary>A missile in flight: white body, glowing exhaust and a smoke trail (children "Body" and "Trail").</summary>
    public static GameObject BuildMissile(string name, Transform? parent, Color glow)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Body", root.Transform);
        var hull = new GameObject("Hull", body.Transform);

        // The capsule stands along Y; lay it along the flight (-Z).
        hull.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var hullRenderer = hull.AddComponent<MeshRenderer>();
        hullRenderer.Mesh = MissileBody.Value;
        hullRenderer.Material = MissileMaterial.Value;
        var exhaust = new GameObject("Exhaust", body.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);
        var exhaustRenderer = exhaust.AddComponent<MeshRenderer>();
        exhaustRenderer.Mesh = ExhaustBall.Value;
        exhaustRenderer.Material = Glow(glow, "Missile exhaust");

        var trail = new GameObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        var smoke = trail.AddComponent<ParticleSystem>();
        smoke.Settings = TrailSettings();
        smoke.PlayOnAwake = true;
        return root;
    }

    /// <summary>A short burst of flame at a gun's muzzle, aimed along the muzzle's forward.</summary>
    public static ParticleSystem BuildMuzzleFlash(Transform muzzle, float size = 1f)
    {
        var flash = new GameObject("Muzzle flash", muzzle).AddComponent<ParticleSystem>();
        flash.Kind = ParticleKind.MuzzleFlash;
        flash.PlayOnAwake = false;
        Scale(flash.Settings, size);
        return flash;
    }

    /// <summary>Sparks thrown back from a bullet's hit.</summary>
    public static ParticleSystem BuildImpactSparks(string name, Transform? parent)
    {
        var sparks = new GameObject(name, parent).AddComponent<ParticleSystem>();
        sparks.Kind = ParticleKind.Sparks;
        sparks.Settings.BurstCount = 10;
        sparks.Settings.MaxParticles = 12;
        sparks.PlayOnAwake = false;
        return sparks;
    }

    /// <summary>Dark chunks and dirt thrown up and out, falling back under gravity.</summary>
    public static ParticleSettings DebrisSettings() => new()
    {
        Duration = 1.5f,
        Looping = false,
        EmissionRate = 0f,
        BurstCount = 22,
        MaxParticles = 24,
        Lifetime = new(0.9f, 1.6f),
        StartSpeed = new(5f, 12f),
        StartSize = new(0.12f, 0.3f),
        EndSizeFactor = 0.8f,
        StartColor = new Color(0.2f, 0.17f, 0.15f, 1f),
        EndColor = new Color(0.25f, 0.22f, 0.2f, 0f),
        Direction = Vector3.UnitY,
        SpreadAngle = 65f,
        ShapeRadius = 0.4f,
        Gravity = new Vector3(0f, -12f, 0f),
        Drag = 0.3f,
        MaxSpin = 6f,
        Blend = ParticleBlend.Alpha,
    };

    /// <summary>Grey smoke left behind a flying missile (puffed along its path by the projectile system).</summary>
    public static ParticleSettings TrailSettings() => new()
    {
        Duration = 1f,
        Looping = true,
        EmissionRate = 0f,
        MaxParticles = 220,
        Lifetime = new(0.9f, 1.4f),
        StartSpeed = new(0.2f, 0.7f),
        StartSize = new(0.45f, 0.65f),
        EndSizeFactor = 3f,
        StartColor = new Color(0.92f, 0.9f, 0.86f, 0.7f),
        MidColor = new Color(0.7f, 0.7f, 0.72f, 0.45f),
        MidTime = 0.35f,
        EndColor = new Color(0.6f, 0.6f, 0.62f, 0f),
        Direction = Vector3.UnitZ,
        SpreadAngle = 20f,
        ShapeRadius = 0.05f,
        Gravity = new Vector3(0f, 0.4f, 0f),
        Drag = 1.2f,
        MaxSpin = 1f,
        Blend = ParticleBlend.Alpha,
    };

    private static void Scale(ParticleSettings settings, float size)
    {
        settings.StartSize *= size;
        settings.StartSpeed *= MathF.Sqrt(size);
        settings.ShapeRadius *= size;
    }
}
