/*
 * Fills the template catalog with factories: a lambda for each name that builds the object when
 * the catalog calls it. Opponents and player trucks share one base, a factory-built truck with a
 * tag and a looping engine sound, and then gain either the computer driver, chase and ram health
 * or the player's input and death handling. Pickups and props are simpler, an empty root with one
 * child that carries the mesh and collider. The tags set here matter to other code, since
 * PlaceholderOpponentHealth counts a collision only when the other object has the player tag.
 */
using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Game.Services;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Templates;

/// <summary>
/// Plain stand-ins under the names the combat templates will take: drivable opponent trucks that chase
/// the player and die to rams, player trucks, and inert pickups and hazards, so that a level runs end
/// to end. Registering the real templates under the same names replaces them.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>Player trucks registered (the line-up's length).</summary>
    public const int PlayerTrucks = 8;

    public static void Register()
    {
        string[] opponents = { TemplateCatalog.Rammer, TemplateCatalog.Gunner, TemplateCatalog.MissileTruck, TemplateCatalog.Boss };
        for (int i = 0; i < opponents.Length; i++)
        {
            // Name and paint are declared inside the loop so that each lambda captures its own
            // pair. A lambda reading i itself would, if run after the loop, find it equal to
            // opponents.Length.
            string name = opponents[i];
            // Skips paint 0, which the first player truck takes. With four paints the opponents
            // get 1, 2, 3, 1; with a single paint the remainder would divide by zero, so the list
            // needs at least two.
            var paint = TruckFactory.Paints[1 + (i % (TruckFactory.Paints.Count - 1))];
            TemplateCatalog.Register(name, () => Opponent(name, paint));
        }

        for (int i = 0; i < PlayerTrucks; i++)
        {
            string name = TemplateCatalog.PlayerTruck(i);
            // Wraps round when there are fewer paints than trucks: with five, trucks 5 to 7 reuse
            // paints 0 to 2.
            var paint = TruckFactory.Paints[i % TruckFactory.Paints.Count];
            TemplateCatalog.Register(name, () => Player(name, paint));
        }

        TemplateCatalog.Register(TemplateCatalog.BulletPickUp, () => Pickup(TemplateCatalog.BulletPickUp, new Color(0.95f, 0.8f, 0.2f)));
        TemplateCatalog.Register(TemplateCatalog.RocketPickUp, () => Pickup(TemplateCatalog.RocketPickUp, new Color(0.9f, 0.3f, 0.15f)));
        TemplateCatalog.Register(TemplateCatalog.HealthPickUp, () => Pickup(TemplateCatalog.HealthPickUp, new Color(0.2f, 0.85f, 0.3f)));

        TemplateCatalog.Register(TemplateCatalog.Probe, () => Prop(TemplateCatalog.Probe, MeshFactory.Cylinder(0.4f, 1.6f, 12), new Vector3(0.8f, 1.6f, 0.8f), new Color(0.55f, 0.55f, 0.6f), false));
        TemplateCatalog.Register(TemplateCatalog.Drum, () => Prop(TemplateCatalog.Drum, MeshFactory.Cylinder(0.6f, 1.2f, 16), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.8f, 0.15f, 0.1f), false));
        TemplateCatalog.Register(TemplateCatalog.KillPit, () => Prop(TemplateCatalog.KillPit, MeshFactory.Box(6f, 0.1f, 6f), new Vector3(6f, 2f, 6f), new Color(0.08f, 0.08f, 0.08f), true));
        TemplateCatalog.Register(TemplateCatalog.Blade, () => Prop(TemplateCatalog.Blade, MeshFactory.Box(0.3f, 0.3f, 5f), new Vector3(0.3f, 0.3f, 5f), new Color(0.75f, 0.75f, 0.8f), false));
        TemplateCatalog.Register(TemplateCatalog.Cutter, () => Prop(TemplateCatalog.Cutter, MeshFactory.Box(4f, 0.3f, 0.3f), new Vector3(4f, 0.3f, 0.3f), new Color(0.75f, 0.75f, 0.8f), false));
    }

    private static GameObject Opponent(string name, Color paint)
    {
        var truck = Truck(name, paint, Constant.Enemytag, engineVolume: 0.25f);
        var driver = truck.AddComponent<AiTruckDriver>();
        // PlaceholderChase resets the destination to the player's position on every update, so the
        // driver must not stop on arrival if it is to ram.
        driver.StopAtDestination = false;
        truck.AddComponent<PlaceholderChase>();
        truck.AddComponent<PlaceholderOpponentHealth>();
        return truck;
    }

    private static GameObject Player(string name, Color paint)
    {
        var truck = Truck(name, paint, Constant.Playertag, engineVolume: 0.6f);
        truck.AddComponent<PlayerTruckInput>().Controls = GameControls.Truck;
        truck.AddComponent<PlayerDead>();
        return truck;
    }

    /// <summary>A truck template: built under a holder outside every scene, so it is never awake; instantiating copies the truck alone.</summary>
    private static GameObject Truck(string name, Color paint, string tag, float engineVolume)
    {
        var holder = Template.Create(name + " (templates)");
        var design = TruckDesign.MonsterTruck;
        // The ride height becomes the template's local Y, which PlaceholderGroupSpawner adds to
        // its spawn point so that the truck starts at that height above the ground.
        var truck = TruckFactory.Build(name, Vector3.UnitY * TruckRig.RideHeight(design), Quaternion.Identity, paint, design, holder.Transform).GameObject;
        truck.Tag = tag;
        var sound = truck.AddComponent<AudioSource>();
        sound.Clip = GameSounds.EngineHum;
        sound.Loop = true;
        sound.Volume = engineVolume;
        return truck;
    }

    private static GameObject Pickup(string name, Color colour)
    {
        var root = Template.Create(name);
        var body = new GameObject("Item", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.BeveledBox(new Vector3(0.9f, 0.9f, 0.9f), 0.12f);
        renderer.Material = new Material(colour, name) { Emission = colour * 0.35f };
        var trigger = body.AddComponent<SphereCollider>();
        // Reaches well past the item, whose half width is 0.45, so a truck need only pass close
        // by.
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
        return root;
    }

    private static GameObject Prop(string name, Mesh mesh, Vector3 size, Color colour, bool trigger)
    {
        var root = Template.Create(name);
        root.Tag = name == TemplateCatalog.Drum ? "Drum" : GameObject.Untagged;
        var body = new GameObject("Body", root.Transform);
        // Lifts a solid prop by half its height so that it stands on the root's origin: the drum,
        // 1.2 high, goes up 0.6. A trigger gets 0.05 instead, half the kill pit's 0.1 thick slab,
        // because its collider is 2 high and half of that would leave the slab floating. The value
        // fits that slab alone.
        body.Transform.LocalPosition = new Vector3(0f, trigger ? 0.05f : size.Y / 2f, 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour, name);
        var collider = body.AddComponent<BoxCollider>();
        // Set from size, not from the mesh, so callers must keep the two in step.
        collider.Size = size;
        collider.IsTrigger = trigger;
        return root;
    }
}
