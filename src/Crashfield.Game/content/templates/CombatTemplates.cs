using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Game.Content.Trucks;

namespace Crashfield.Game.Content.Templates;

/// <summary>Registers the fighting trucks, pickups and hazards in the template catalogue under their level-file names.</summary>
public static class CombatTemplates
{
    /// <summary>Names of the rocket and its explosion (used by the player's trucks and the drums).</summary>
    public const string RocketName = "Rocket";
    public const string BigExplosionName = "BigExplosion";

    /// <summary>More names level files may place: a barrier that disappears after its delay ("value"), and the rocket and shield items.</summary>
    public const string Barrier = "Barrier";
    public const string RocketItem = "RocketItem";
    public const string ShieldItem = "ShieldItem";

    /// <summary>A cart that rides the level's "Waypoints" chain.</summary>
    public const string Rider = "Rider";

    /// <summary>Opponents that race the level's course to its finish (cruising at 15 and 14 m/s) instead of hunting the player.</summary>
    public const string Racer = "Racer";
    public const string RacingGunner = "RacingGunner";

    /// <summary>Player trucks registered: one per truck of the line-up, in its order.</summary>
    public static int PlayerTrucks => TruckLineup.Shipped.Count;

    public static void Register()
    {
        TemplateCatalog.Register(BigExplosionName, () => CombatTrucks.BigExplosion(BigExplosionName));
        TemplateCatalog.Register(RocketName, () => CombatTrucks.Rocket(TemplateCatalog.Get(BigExplosionName)));

        for (int i = 0; i < PlayerTrucks; i++)
        {
            string name = TemplateCatalog.PlayerTruck(i);
            var entry = TruckLineup.Shipped.Get(i);
            TemplateCatalog.Register(name, () => CombatTrucks.Player(name, entry, TemplateCatalog.Get(RocketName)));
        }

        Opponent(TemplateCatalog.Rammer, CombatTrucks.OpponentKind.Rammer, 1);
        Opponent(TemplateCatalog.Gunner, CombatTrucks.OpponentKind.Gunner, 2);
        Opponent(TemplateCatalog.MissileTruck, CombatTrucks.OpponentKind.MissileTruck, 3);
        Opponent(TemplateCatalog.Boss, CombatTrucks.OpponentKind.Boss, 4);
        TemplateCatalog.Register(Racer, () => CombatTrucks.Opponent(CombatTrucks.OpponentKind.Rammer, TruckFactory.Paints[5 % TruckFactory.Paints.Count], racePace: 15f));
        TemplateCatalog.Register(RacingGunner, () => CombatTrucks.Opponent(CombatTrucks.OpponentKind.Gunner, TruckFactory.Paints[6 % TruckFactory.Paints.Count], racePace: 14f));

        TemplateCatalog.Register(TemplateCatalog.BulletPickUp, () => CombatProps.Ammunition<BulletPickUp>(TemplateCatalog.BulletPickUp, new Color(0.98f, 0.78f, 0.15f)));
        TemplateCatalog.Register(TemplateCatalog.RocketPickUp, () => CombatProps.Ammunition<RocketPickUp>(TemplateCatalog.RocketPickUp, new Color(0.95f, 0.35f, 0.12f)));
        TemplateCatalog.Register(TemplateCatalog.HealthPickUp, () => CombatProps.Health(TemplateCatalog.HealthPickUp));

        TemplateCatalog.Register(TemplateCatalog.Probe, () => CombatProps.Probe(TemplateCatalog.Probe));
        TemplateCatalog.Register(TemplateCatalog.Drum, () => CombatProps.Drum(TemplateCatalog.Drum, TemplateCatalog.Get(BigExplosionName)));
        TemplateCatalog.Register(TemplateCatalog.KillPit, () => CombatProps.KillPit(TemplateCatalog.KillPit));
        TemplateCatalog.Register(TemplateCatalog.Blade, () => CombatProps.Blade(TemplateCatalog.Blade));
        TemplateCatalog.Register(TemplateCatalog.Cutter, () => CombatProps.Cutter(TemplateCatalog.Cutter));
        TemplateCatalog.Register(Barrier, () => CombatProps.Barrier(Barrier));
        TemplateCatalog.Register(Rider, () => CombatProps.Rider(Rider));
        TemplateCatalog.Register(RocketItem, () => CombatProps.Item<Rocket3D>(RocketItem, new Color(1f, 0.45f, 0.1f)));
        TemplateCatalog.Register(ShieldItem, () => CombatProps.Item<shield3D>(ShieldItem, new Color(0.35f, 0.8f, 1f)));
    }

    private static void Opponent(string name, CombatTrucks.OpponentKind kind, int paint) =>
        TemplateCatalog.Register(name, () => CombatTrucks.Opponent(kind, TruckFactory.Paints[paint % TruckFactory.Paints.Count]));
}
