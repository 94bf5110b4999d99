using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Game.Services;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Content.Templates;

/// <summary>
/// What a fighting truck carries on top of its body: the trigger hull over its parts, smoke, a burning wreck,
/// the floating health bar, gun and missile pods with their launchers, the shield bubble and pickup effects.
/// </summary>
internal static class TruckParts
{
    private static readonly Color Charred = new(0.09f, 0.08f, 0.08f);
    private static readonly Color Rust = new(0.28f, 0.14f, 0.08f);
    private static readonly Color Gunmetal = new(0.22f, 0.23f, 0.26f);

    /// <summary>Layer of the trucks' trigger hulls: projectiles stop on them.</summary>
    public const int HullLayer = 9;

    /// <summary>Height of the truck's roof above its centre of mass, metres.</summary>
    public const float RoofHeight = 1.85f;

    /// <summary>
    /// A trigger box over the whole truck, on a child tagged like the truck: rules that look at the parent of
    /// what they touched (rockets, arena items) find the truck through it. It pushes nothing.
    /// </summary>
    public static void Hull(GameObject truck, TruckDesign design)
    {
        var hull = new GameObject("Hull", truck.Transform) { Tag = truck.Tag, Layer = HullLayer };
        var box = hull.AddComponent<BoxCollider>();
        float halfTrack = MathF.Abs(design.Wheels[0].Mount.X);
        float halfBase = MathF.Abs(design.Wheels[0].Mount.Z);
        box.Size = new Vector3((halfTrack * 2f) + 1f, 2.4f, (halfBase * 2f) + 2.3f);
        box.Center = new Vector3(0f, 0.55f, 0f);
        box.IsTrigger = true;
    }

    /// <summary>Dark smoke from the engine bay, off until the truck is down to half health.</summary>
    public static GameObject Smoke(GameObject truck)
    {
        var smoke = new GameObject("Damage Smoke", truck.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 1.1f, -1.2f);
        var particles = smoke.AddComponent<ParticleSystem>();
        particles.Kind = ParticleKind.Smoke;
        particles.Settings.StartColor = new Color(0.14f, 0.13f, 0.13f, 0.85f);
        particles.Settings.EndColor = new Color(0.38f, 0.37f, 0.37f, 0f);
        particles.Settings.EmissionRate = 26f;
        particles.Settings.MaxParticles = 72;
        particles.Settings.StartSize = new Vector2(0.7f, 1.1f);
        particles.Settings.EndSizeFactor = 3f;
        smoke.SetActive(false);
        return smoke;
    }

    /// <summary>A burnt-out shell with fire and black smoke, hidden until the truck dies.</summary>
    public static GameObject Wreck(GameObject truck, TruckDesign design)
    {
        var wreck = new GameObject("Wreck", truck.Transform);
        float halfTrack = MathF.Abs(design.Wheels[0].Mount.X);
        float halfBase = MathF.Abs(design.Wheels[0].Mount.Z);
        float width = (halfTrack * 2f) - 0.45f;
        float length = (halfBase * 2f) + 1.5f;
        var charred = new Material(Charred, "Charred") { Smoothness = 0.05f };
        var rust = new Material(Rust, "Rust") { Smoothness = 0.05f };
        Part(wreck.Transform, "Shell", MeshFactory.BeveledBox(new Vector3(width, 0.55f, length), 0.1f), charred, new Vector3(0f, 0.55f, 0f),
            Quaternion.CreateFromYawPitchRoll(0.04f, 0.05f, -0.07f));
        Part(wreck.Transform, "Crushed Cab", MeshFactory.BeveledBox(new Vector3(width - 0.3f, 0.5f, 1.4f), 0.1f), rust, new Vector3(0.1f, 1.05f, -0.2f),
            Quaternion.CreateFromYawPitchRoll(0.12f, -0.1f, 0.15f));
        Part(wreck.Transform, "Frame", MeshFactory.BeveledBox(new Vector3(1.5f, 0.3f, length - 0.6f), 0.05f), charred, new Vector3(0f, 0.15f, 0f),
            Quaternion.Identity);
        // The wheels hang on their own pivots and stay on the wreck.
        var fire = new GameObject("Wreck Fire", wreck.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1f, -0.4f);
        fire.AddComponent<ParticleSystem>().Settings = FireSettings();
        var soot = new GameObject("Wreck Smoke", wreck.Transform);
        soot.Transform.LocalPosition = new Vector3(0f, 1.8f, -0.4f);
        var smoke = soot.AddComponent<ParticleSystem>();
        smoke.Kind = ParticleKind.Smoke;
        smoke.Settings.StartColor = new Color(0.08f, 0.08f, 0.08f, 0.8f);
        smoke.Settings.EndColor = new Color(0.25f, 0.24f, 0.24f, 0f);
        smoke.Settings.EmissionRate = 22f;
        smoke.Settings.StartSize = new Vector2(0.7f, 1.1f);
        wreck.SetActive(false);
        return wreck;
    }

    /// <summary>
    /// A bar floating over the roof, across the truck so it reads from behind, on the intact model (so it goes
    /// with it). The object returned is its pivot: its local z scale is the health fraction (the pivot is
    /// turned so that z runs sideways).
    /// </summary>
    public static GameObject HealthBar(GameObject model, Color colour)
    {
        const float Length = 2.4f;
        var holder = new GameObject("Health Bar Holder", model.Transform) { Tag = EnemyDamageTag };
        holder.Transform.LocalPosition = new Vector3(0f, RoofHeight + 0.9f, 0f);
        var back = Part(holder.Transform, "Health Back", MeshFactory.Box(Length + 0.1f, 0.26f, 0.08f), new Material(new Color(0.1f, 0.1f, 0.1f, 0.85f), "Bar back") { Unlit = true },
            new Vector3(0f, 0f, -0.06f), Quaternion.Identity);
        back.Tag = EnemyDamageTag;
        var pivot = new GameObject("Health Bar", holder.Transform) { Tag = EnemyDamageTag };
        pivot.Transform.LocalPosition = new Vector3(-Length / 2f, 0f, 0f);

        // Local z of the pivot points along the truck's x axis.
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var fill = Part(pivot.Transform, "Health Fill", MeshFactory.Box(0.06f, 0.18f, Length), WeaponEffects.Glow(colour, "Health fill"),
            new Vector3(0f, 0f, Length / 2f), Quaternion.Identity);
        fill.Tag = EnemyDamageTag;
        return pivot;
    }

    /// <summary>Tag that keeps the health bar out of the dents.</summary>
    public const string EnemyDamageTag = Opponents.EnemyDamage.HealthBarTag;

    /// <summary>A weapon controller with the given launchers under <paramref name="parent"/>; each launcher carries a muzzle flash.</summary>
    /// <param name="launchers">Each launcher's settings, where its muzzle sits and how far it points down (degrees).</param>
    public static WeaponController Weapons(Transform parent, Vector3 localPosition, params (string Name, WeaponLauncher Settings, Vector3 Muzzle, float Dip)[] launchers)
    {
        var root = new GameObject("Weapons", parent);
        root.Transform.LocalPosition = localPosition;
        var controller = root.AddComponent<WeaponController>();
        var list = new WeaponLauncher[launchers.Length];
        for (int i = 0; i < launchers.Length; i++)
        {
            var (name, settings, muzzle, dip) = launchers[i];
            var holder = new GameObject(name, root.Transform);
            holder.Transform.LocalPosition = muzzle;
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -dip * (MathF.PI / 180f));
            var launcher = holder.AddComponent<WeaponLauncher>();
            launcher.Type = settings.Type;
            launcher.FireInterval = settings.FireInterval;
            launcher.ClipSize = settings.ClipSize;
            launcher.ReloadTime = settings.ReloadTime;
            launcher.Spread = settings.Spread;
            launcher.Projectile = settings.Projectile;
            launcher.ShotSound = settings.ShotSound;
            launcher.ShotVolume = settings.ShotVolume;
            launcher.MuzzleFlash = WeaponEffects.BuildMuzzleFlash(holder.Transform, settings.Type == WeaponLauncherType.Missile ? 1.6f : 1f);
            var audio = holder.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
            list[i] = launcher;
        }

        controller.Launchers = list;
        return controller;
    }

    /// <summary>A machine gun's settings: fast tracers.</summary>
    public static WeaponLauncher MiniGun(int damage, float interval, string shooterTag, Color tracer) => new()
    {
        Type = WeaponLauncherType.MiniGun,
        FireInterval = interval,
        ClipSize = 40,
        ReloadTime = 1.2f,
        Spread = 0.9f,
        ShotSound = GameSounds.MachineGun,
        ShotVolume = 0.45f,
        Projectile = new ProjectileSettings
        {
            Damage = damage, Speed = 170f, Lifetime = 0.9f, IgnoreTags = new[] { shooterTag }, Look = ProjectileLook.Tracer, Glow = tracer,
            TriggerLayers = 1 << HullLayer,
        },
    };

    /// <summary>A missile pod's settings: slower visible missiles that burst.</summary>
    public static WeaponLauncher MissilePod(int damage, float interval, string shooterTag) => new()
    {
        Type = WeaponLauncherType.Missile,
        FireInterval = interval,
        ClipSize = 4,
        ReloadTime = 2.5f,
        Spread = 0.5f,
        ShotSound = GameSounds.Missile,
        ShotVolume = 0.7f,
        Projectile = new ProjectileSettings
        {
            Damage = damage, Speed = 48f, Lifetime = 2.5f, GravityScale = 0.05f, Explosive = true, BlastRadius = 7f, DamageRadius = 2.2f,
            ExplosionForce = 9000f, IgnoreTags = new[] { shooterTag }, Look = ProjectileLook.Missile, Glow = new Color(1f, 0.6f, 0.2f),
            TriggerLayers = 1 << HullLayer,
        },
    };

    /// <summary>A visible gun: twin barrels on a base.</summary>
    public static GameObject GunPod(Transform parent, Vector3 localPosition)
    {
        var pod = new GameObject("Gun Pod", parent);
        pod.Transform.LocalPosition = localPosition;
        var metal = new Material(Gunmetal, "Gunmetal") { Smoothness = 0.7f };
        Part(pod.Transform, "Gun Base", MeshFactory.BeveledBox(new Vector3(0.5f, 0.25f, 0.6f), 0.05f), metal, Vector3.Zero, Quaternion.Identity);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(pod.Transform, "Barrel", MeshFactory.Cylinder(0.05f, 1.1f, 10), metal, new Vector3(side * 0.1f, 0.08f, -0.6f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        }

        return pod;
    }

    /// <summary>A visible missile pod: a box with four tubes.</summary>
    public static GameObject MissilePodModel(Transform parent, Vector3 localPosition, Color paint)
    {
        var pod = new GameObject("Missile Pod", parent);
        pod.Transform.LocalPosition = localPosition;
        Part(pod.Transform, "Pod Box", MeshFactory.BeveledBox(new Vector3(0.8f, 0.45f, 1f), 0.06f), new Material(paint * 0.8f, "Pod"), Vector3.Zero, Quaternion.Identity);
        var tube = new Material(new Color(0.12f, 0.12f, 0.13f), "Tube");
        for (int x = -1; x <= 1; x += 2)
        {
            for (int y = -1; y <= 1; y += 2)
            {
                Part(pod.Transform, "Tube", MeshFactory.Cylinder(0.1f, 0.06f, 10), tube, new Vector3(x * 0.2f, y * 0.11f, -0.51f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            }
        }

        return pod;
    }

    /// <summary>
    /// The shield bubble, down until raised: a glowing shell and a solid box collider over the body that
    /// stops shots and keeps other trucks off (it stays clear of the ground).
    /// </summary>
    public static GameObject Shield(GameObject truck, TruckDesign design)
    {
        var shield = new GameObject("Shield", truck.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        shield.AddComponent<ShieldController>();
        float halfTrack = MathF.Abs(design.Wheels[0].Mount.X);
        float halfBase = MathF.Abs(design.Wheels[0].Mount.Z);
        var size = new Vector3((halfTrack * 2f) + 1.5f, 2.8f, (halfBase * 2f) + 3.2f);
        var box = shield.AddComponent<BoxCollider>();

        // The bubble's box holds the whole hull with a hand's breadth to spare, or rounds from the side or
        // above reach the body through it.
        var hull = design.HullBoxes();
        var cover = new Vector3(2f * hull.Chassis.Max.X, hull.Roof - hull.Chassis.Bottom, hull.RearBumper.Max.Z - hull.FrontBumper.Min.Z) + new Vector3(0.5f);
        box.Size = Vector3.Max(size * new Vector3(0.86f, 0.8f, 0.86f), cover);
        box.Center = new Vector3(0f, ((hull.Roof + hull.Chassis.Bottom) / 2f) - shield.Transform.LocalPosition.Y, 0f);
        var bubble = new GameObject("Bubble", shield.Transform);
        bubble.Transform.LocalScale = size * 0.55f;
        var renderer = bubble.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Sphere(1f, 14, 24);
        renderer.Material = new Material(new Color(0.35f, 0.8f, 1f, 0.28f), "Shield") { Unlit = true, Emission = new Color(0.2f, 0.5f, 0.8f) };
        var sparkle = new GameObject("Shield Glint", shield.Transform).AddComponent<ParticleSystem>();
        sparkle.Settings = Glints(new Color(0.6f, 0.9f, 1f), 2.4f);
        shield.SetActive(false);
        return shield;
    }

    /// <summary>An effect flashed on the truck by a pickup: a burst of coloured glints and a chime, hidden until used.</summary>
    public static GameObject PickupEffect(GameObject truck, string name, Color colour)
    {
        var effect = new GameObject(name, truck.Transform);
        effect.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        effect.AddComponent<ParticleSystem>().Settings = Glints(colour, 1.8f);
        var chime = effect.AddComponent<AudioSource>();
        chime.Clip = GameSounds.PickupChime;
        chime.Volume = 0.7f;
        effect.SetActive(false);
        return effect;
    }

    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = localRotation;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    private static ParticleSettings FireSettings() => new()
    {
        Duration = 1f,
        Looping = true,
        EmissionRate = 36f,
        MaxParticles = 60,
        Lifetime = new(0.45f, 0.9f),
        StartSpeed = new(0.8f, 1.8f),
        StartSize = new(0.5f, 0.9f),
        EndSizeFactor = 0.35f,
        StartColor = new Color(1f, 0.85f, 0.4f, 0.95f),
        MidColor = new Color(1f, 0.4f, 0.08f, 0.85f),
        MidTime = 0.4f,
        EndColor = new Color(0.3f, 0.1f, 0.05f, 0f),
        Direction = Vector3.UnitY,
        SpreadAngle = 16f,
        ShapeRadius = 0.7f,
        Gravity = new Vector3(0f, 2.5f, 0f),
        MaxSpin = 2f,
        Blend = ParticleBlend.Additive,
    };

    private static ParticleSettings Glints(Color colour, float radius) => new()
    {
        Duration = 1f,
        Looping = true,
        EmissionRate = 40f,
        BurstCount = 24,
        MaxParticles = 70,
        Lifetime = new(0.4f, 0.8f),
        StartSpeed = new(0.5f, 1.6f),
        StartSize = new(0.12f, 0.22f),
        EndSizeFactor = 0.3f,
        StartColor = colour,
        EndColor = colour.WithAlpha(0f),
        Direction = Vector3.UnitY,
        SpreadAngle = 180f,
        ShapeRadius = radius,
        Blend = ParticleBlend.Additive,
    };
}
