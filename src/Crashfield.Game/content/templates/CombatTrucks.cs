using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Game.Content.Trucks;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Game.Services;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Content.Templates;

/// <summary>
/// The fighting trucks: the player's (health, gun and missile pods fed by the stored ammunition, rocket,
/// shield, pickup effects, dents) and the opponents: a rammer, a gunner, a missile truck and the heavy boss,
/// each with health, smoke, a burning wreck, the floating health bar, dents and a reward on death.
/// </summary>
internal static class CombatTrucks
{
    private static readonly Color PlayerTracer = new(1f, 0.85f, 0.35f);
    private static readonly Color EnemyTracer = new(1f, 0.35f, 0.25f);
    private static readonly Color BossPaint = new(0.12f, 0.12f, 0.14f);

    /// <summary>The player's truck takes this many times its line-up health: one truck against whole groups.</summary>
    private const float PlayerArmour = 3f;

    /// <summary>Kind of opponent, from plain rammer to boss.</summary>
    public enum OpponentKind
    {
        Rammer,
        Gunner,
        MissileTruck,
        Boss,
    }

    /// <summary>The boss: heavier and a little more powerful than the others.</summary>
    public static TruckDesign BossDesign { get; } = TruckDesign.MonsterTruck with { Mass = 3600f };

    /// <summary>
    /// A player's truck of the line-up: its design, look and health, and its guns and pods (one or two of
    /// each; a second gun or pod shares the type's interval, so the pair alternates).
    /// </summary>
    public static GameObject Player(string name, TruckEntry entry, GameObject rocket)
    {
        var design = entry.ToDesign();
        var paint = entry.PaintColor;
        var truck = Body(name, Constant.Playertag, engineVolume: 0.6f, out var model,
            holder => TruckFactory.Build(name, Vector3.UnitY * TruckRig.RideHeight(design), Quaternion.Identity, entry, holder));
        truck.AddComponent<PlayerTruckInput>().Controls = GameControls.Truck;
        truck.AddComponent<PlayerDead>();

        var health = truck.AddComponent<HealthScript>();
        health.startingHealth = entry.Health * PlayerArmour;
        health.NotDestroyedObjects = model;
        health.SmokeParticle = TruckParts.Smoke(truck);
        truck.AddComponent<PlayerTruckRules>();

        float roof = design.HullBoxes().Roof;
        var guns = Math.Clamp(entry.Weapons.MachineGuns, 1, 2);
        var pods = Math.Clamp(entry.Weapons.MissilePods, 1, 2);
        float damage = entry.Weapons.Damage;
        var gun = TruckParts.GunPod(model.Transform, new Vector3(-0.45f, roof + 0.1f, -0.1f));
        var pod = TruckParts.MissilePodModel(model.Transform, new Vector3(0.55f, roof + 0.05f, 0.3f), paint);
        var launchers = new List<(string, WeaponLauncher, Vector3, float)>();
        for (int i = 0; i < guns; i++)
        {
            float x = i == 0 ? -0.45f : 0.05f;
            if (i > 0)
            {
                TruckParts.GunPod(gun.Transform, new Vector3(0.5f, 0f, 0f));
            }

            launchers.Add(($"Machine Gun {i + 1}", TruckParts.MiniGun((int)MathF.Round(8 * damage), 0.1f, Constant.Playertag, PlayerTracer), new Vector3(x, 0.18f, -1.3f), 3f));
        }

        for (int i = 0; i < pods; i++)
        {
            if (i > 0)
            {
                TruckParts.MissilePodModel(pod.Transform, new Vector3(0f, 0.5f, 0f), paint);
            }

            launchers.Add(($"Missile Launcher {i + 1}", TruckParts.MissilePod((int)MathF.Round(35 * damage), 0.6f, Constant.Playertag), new Vector3(0.55f, 0.05f + (i * 0.5f), -0.35f), 2f));
        }

        TruckParts.Weapons(truck.Transform, new Vector3(0f, roof, 0f), launchers.ToArray());

        var handler = truck.AddComponent<PickUpsHandler>();
        handler.bulletShooterObject = gun;
        handler.missileShooterObject = pod;
        handler.healthPickUpEffect = TruckParts.PickupEffect(truck, "Health Effect", new Color(0.35f, 1f, 0.45f));
        handler.ShootingItemPickUpEffect = TruckParts.PickupEffect(truck, "Ammunition Effect", new Color(1f, 0.85f, 0.3f));
        handler.NosPIckUpEffect = TruckParts.PickupEffect(truck, "Boost Effect", new Color(0.4f, 0.7f, 1f));

        var car = truck.AddComponent<CarController>();
        car.rocket = rocket;
        car.Shield = TruckParts.Shield(truck, design);
        car.rocketinstiatepos = Point(truck, "Rocket Spawn", new Vector3(0f, 0.5f, -4.9f));
        car.lookat = Point(truck, "Rocket Look At", new Vector3(0f, 0.5f, -40f));
        Dents(truck);
        return truck;
    }

    /// <summary>
    /// An opponent of that kind. A racer (<paramref name="racePace"/> set: its cruising speed, m/s) rides the
    /// level's course with a <see cref="WaypointRider"/> instead of hunting the player.
    /// </summary>
    public static GameObject Opponent(OpponentKind kind, Color paint, float? racePace = null)
    {
        bool boss = kind == OpponentKind.Boss;
        var design = boss ? BossDesign : TruckDesign.MonsterTruck;
        string name = racePace is null ? kind.ToString() : "Racing " + kind;
        var truck = Body(name, Constant.Enemytag, engineVolume: 0.25f, out var model,
            holder => TruckFactory.Build(name, Vector3.UnitY * TruckRig.RideHeight(design), Quaternion.Identity, boss ? BossPaint : paint, design, holder));
        var driver = truck.AddComponent<AiTruckDriver>();
        driver.StopAtDestination = false;
        if (racePace is float pace)
        {
            driver.IsRacingTrack = true;
            truck.AddComponent<WaypointRider>().movementSpeed = pace;
        }
        else
        {
            truck.AddComponent<OpponentChase>();
            truck.AddComponent<OpponentRoam>();
        }

        truck.AddComponent<EnemyDeadAI>();
        truck.AddComponent<RewardOnDeath>();

        var health = truck.AddComponent<HealthScript>();
        health.startingHealth = kind switch
        {
            OpponentKind.Rammer => 80f,
            OpponentKind.Gunner => 100f,
            OpponentKind.MissileTruck => 110f,
            _ => 420f,
        };
        health.NotDestroyedObjects = model;
        health.destroyedObjects = TruckParts.Wreck(truck, design);
        health.SmokeParticle = TruckParts.Smoke(truck);
        health.HealthBar = TruckParts.HealthBar(model, boss ? new Color(1f, 0.25f, 0.2f) : new Color(0.3f, 1f, 0.35f));

        float roof = design.HullBoxes().Roof;
        if (kind is OpponentKind.Gunner or OpponentKind.Boss)
        {
            Turret(truck, model, "Gun Turret", new Vector3(0f, roof + 0.1f, -0.1f),
                TruckParts.MiniGun(boss ? 3 : 2, boss ? 0.2f : 0.3f, Constant.Enemytag, EnemyTracer), gun: true, paint);
        }

        if (kind is OpponentKind.MissileTruck or OpponentKind.Boss)
        {
            Turret(truck, model, "Missile Turret", new Vector3(0f, roof - 0.45f, 1.6f),
                TruckParts.MissilePod(boss ? 16 : 12, boss ? 2.2f : 3f, Constant.Enemytag), gun: false, paint);
        }

        Dents(truck);
        return truck;
    }

    /// <summary>The rocket: heavy enough that the one-step push gives about 80 m/s, with its own smoke trail.</summary>
    public static GameObject Rocket(GameObject explosion)
    {
        var root = Template.Create("Rocket");
        var body = root.AddComponent<Engine.Physics.Rigidbody>();
        body.Mass = 5000f;
        body.UseGravity = false;
        body.CollisionDetection = Engine.Physics.CollisionDetectionMode.Continuous;
        var collider = root.AddComponent<Engine.Physics.CapsuleCollider>();
        collider.Radius = 0.2f;
        collider.Height = 1.2f;
        var look = WeaponEffects.BuildMissile("Rocket Body", root.Transform, new Color(1f, 0.55f, 0.15f));
        look.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);

        // A rocket is a body of its own: its trail emits as it goes.
        var trail = look.Transform.Find("Trail")!.GetComponent<ParticleSystem>()!;
        trail.Settings.EmissionRate = 160f;
        var whoosh = root.AddComponent<AudioSource>();
        whoosh.Clip = GameSounds.Missile;
        whoosh.Volume = 0.8f;
        root.AddComponent<rocketController>().explosion = explosion;
        return root;
    }

    /// <summary>The rocket's (and a drum's) big explosion, removing itself once it has burnt out.</summary>
    public static GameObject BigExplosion(string name)
    {
        var explosion = WeaponEffects.BuildExplosion(Template.Create(name), GameSounds.Explosion, size: 1.6f);
        explosion.Force = 16000f;
        explosion.ForceRadius = 9f;
        explosion.DestroyAfterSeconds = 3f;
        return explosion.GameObject;
    }

    /// <summary>A truck template built by <paramref name="build"/> under a holder outside every scene (never awake; instantiating copies the truck alone).</summary>
    private static GameObject Body(string name, string tag, float engineVolume, out GameObject model, Func<Transform, TruckController> build)
    {
        var holder = Template.Create(name + " (templates)");
        var truck = build(holder.Transform).GameObject;
        truck.Tag = tag;
        truck.GetComponent<TruckController>()!.MinimumCollisionForce = 5f;
        var sound = truck.AddComponent<AudioSource>();
        sound.Clip = GameSounds.EngineHum;
        sound.Loop = true;
        sound.Volume = engineVolume;
        model = ModelOf(truck).GameObject;
        TruckParts.Hull(truck, truck.GetComponent<TruckController>()!.Design);
        return truck;
    }

    /// <summary>The drawn body, which hangs under the rig's body pivot.</summary>
    private static Transform ModelOf(GameObject truck) =>
        ((truck.GetComponent<TruckController>()!.BodyModel ?? truck.Transform).Find("Model") ?? truck.Transform.Find("Model"))!;

    private static void Turret(GameObject truck, GameObject model, string name, Vector3 position, WeaponLauncher launcher, bool gun, Color paint)
    {
        var mount = new GameObject(name, model.Transform);
        mount.Transform.LocalPosition = position;
        var turret = mount.AddComponent<AutoTurret>();
        turret.TargetTags = new[] { Constant.Playertag };
        turret.Range = gun ? 45f : 70f;
        turret.Rules = TurretRules.Instance;
        if (gun)
        {
            TruckParts.GunPod(mount.Transform, Vector3.Zero);
        }
        else
        {
            TruckParts.MissilePodModel(mount.Transform, Vector3.Zero, paint);
        }

        var weapons = TruckParts.Weapons(mount.Transform, Vector3.Zero, (name + " Launcher", launcher, new Vector3(0f, 0.1f, gun ? -1.2f : -0.6f), 0f));
        weapons.Owner = truck;
        turret.Weapons = weapons;
    }

    private static Transform Point(GameObject truck, string name, Vector3 local)
    {
        var point = new GameObject(name, truck.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }

    private static void Dents(GameObject truck)
    {
        var dents = truck.AddComponent<EnemyDamage>();
        dents.useDamage = true;
        var wheels = truck.GetComponent<TruckController>()!.WheelVisuals;
        dents.FrontLeftWheelTransform = wheels.Length > 0 ? wheels[0] : null;
        dents.FrontRightWheelTransform = wheels.Length > 1 ? wheels[1] : null;
        dents.RearLeftWheelTransform = wheels.Length > 2 ? wheels[2] : null;
        dents.RearRightWheelTransform = wheels.Length > 3 ? wheels[3] : null;

        // Only the painted body dents; the frame, glass and pods keep their shape.
        var model = ModelOf(truck);
        var body = new List<MeshRenderer>();
        foreach (var part in new[] { "Body", "Tub", "Hood", "Cab", "Bed rail", "Tailgate", "Front bumper", "Rear bumper" })
        {
            for (int i = 0; i < model.ChildCount; i++)
            {
                var child = model.GetChild(i);
                if (child.GameObject.Name == part && child.GetComponent<MeshRenderer>() is { } renderer)
                {
                    body.Add(renderer);
                }
            }
        }

        dents.deformableMeshFilters = body.ToArray();
    }
}
