/*
 * Assembles the templates for pickups, hazards, a timed barrier, arena items and a touring cart.
 * CombatTemplates registers each public builder with TemplateCatalog as a delegate, and Drum is
 * also handed the big explosion's template. A builder makes a root with Template.Create, adds
 * colliders and the behaviour component that reacts to them or drives the prop, hangs the drawn
 * parts below it through TruckParts.Part and returns the root. Parts that float or turn sit on a
 * child object, so the root keeps the placement. Collider sizes are written apart from the mesh
 * sizes, so resizing a prop means changing both.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Weapons;

namespace Crashfield.Game.Content.Templates;

/// <summary>Pickups (bullets, missiles, health refills) and hazards (probes, explosive drums, kill pits, blades, cutters).</summary>
internal static class CombatProps
{
    /// <summary>
    /// Shared by Probe, Blade and Cutter, which each wrap it in a material of their own because
    /// their smoothness differs.
    /// </summary>
    private static readonly Color Steel = new(0.62f, 0.63f, 0.68f);

    /// <summary>
    /// An ammunition crate: root, then a floating "Item", then the trigger that carries
    /// <typeparamref name="TPickUp"/>, two levels below the root, which the pickup hides when taken.
    /// </summary>
    public static GameObject Ammunition<TPickUp>(string name, Color colour)
        where TPickUp : AmmoPickUp, new()
    {
        var root = Template.Create(name);
        var item = new GameObject("Item", root.Transform);
        item.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        Crate(item.Transform, colour);
        // Being a child of Item, the trigger inherits the 0.9 lift and needs no Center of its own.
        // Radius 1.4 makes it reach from 0.5 below the root's origin to 2.3 above it, and a sphere
        // centred on Item's origin covers the same space however Item turns.
        var trigger = new GameObject("Trigger", item.Transform);
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.Radius = 1.4f;
        sphere.IsTrigger = true;
        trigger.AddComponent<TPickUp>();
        item.AddComponent<PickupSpin>();
        return root;
    }

    /// <summary>A health refill: the trigger sits on the item's root, which the pickup hides.</summary>
    public static GameObject Health(string name)
    {
        var root = Template.Create(name);
        var sphere = root.AddComponent<SphereCollider>();
        // This trigger is on the unlifted root, so its centre has to repeat the 0.9 height given
        // to Item below; move one and the other must follow.
        sphere.Center = new Vector3(0f, 0.9f, 0f);
        sphere.Radius = 1.4f;
        sphere.IsTrigger = true;
        root.AddComponent<HealthPickUp>();
        var item = new GameObject("Item", root.Transform);
        item.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var white = new Material(new Color(0.95f, 0.95f, 0.95f), "Kit") { Emission = new Color(0.2f, 0.2f, 0.2f) };
        TruckParts.Part(item.Transform, "Kit", MeshFactory.BeveledBox(new Vector3(0.9f, 0.9f, 0.9f), 0.14f), white, Vector3.Zero, Quaternion.Identity);
        var red = WeaponEffects.Glow(new Color(0.95f, 0.15f, 0.15f), "Cross");
        // Two crossed bars form a plus on both x faces of the kit. At 0.96 wide against the kit's
        // 0.9 they stand 0.03 proud on each side, while their 0.5 and 0.22 extents stay inside its
        // outline.
        TruckParts.Part(item.Transform, "Cross", MeshFactory.Box(0.96f, 0.22f, 0.5f), red, Vector3.Zero, Quaternion.Identity);
        TruckParts.Part(item.Transform, "Cross", MeshFactory.Box(0.96f, 0.5f, 0.22f), red, Vector3.Zero, Quaternion.Identity);
        item.AddComponent<PickupSpin>();
        return root;
    }

    /// <summary>A spiked post that hurts the player's truck on contact.</summary>
    public static GameObject Probe(string name)
    {
        var root = Template.Create(name);
        var post = root.AddComponent<BoxCollider>();
        post.Size = new Vector3(0.9f, 1.8f, 0.9f);
        // Half the height of 1.8, so the box stands on the root's origin; the other standing props
        // set their centres by the same rule.
        post.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<ProbesDamage>().damage = 5f;
        var metal = new Material(Steel, "Probe") { Smoothness = 0.7f };
        TruckParts.Part(root.Transform, "Post", MeshFactory.Cylinder(0.35f, 1.6f, 14), metal, new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        var spikes = new Material(new Color(0.85f, 0.2f, 0.12f), "Spikes");
        for (int i = 0; i < 4; i++)
        {
            // The right-hand quaternion applies first: the upright cylinder is laid flat about x,
            // then swung about y by i quarter turns. Swapped, the swing would only spin the
            // cylinder on its own axis and every spike would lie along z. Each is centred on the
            // post, so its 1.1 length reaches 0.55 from the axis, 0.2 beyond the post's 0.35
            // radius.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            TruckParts.Part(root.Transform, "Spike", MeshFactory.Cylinder(0.06f, 1.1f, 6), spikes, new Vector3(0f, 1.2f, 0f), turn);
        }

        return root;
    }

    /// <summary>An explosive drum, tagged "Drum": hurts the player's truck on contact and blows up (the drum itself stays).</summary>
    public static GameObject Drum(string name, GameObject explosion)
    {
        var root = Template.Create(name);
        // Probe carries the same ProbesDamage component; the drum is set apart by this tag, the
        // higher damage and the Explosion assigned at the end. Taking the tag from the component's
        // constant keeps the two in step.
        root.Tag = ProbesDamage.DrumTag;
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.1f, 1.3f, 1.1f);
        body.Center = new Vector3(0f, 0.65f, 0f);
        var drum = root.AddComponent<ProbesDamage>();
        drum.damage = 20f;
        var paint = new Material(new Color(0.82f, 0.16f, 0.1f), "Drum") { Smoothness = 0.5f };
        TruckParts.Part(root.Transform, "Barrel", MeshFactory.Cylinder(0.55f, 1.3f, 18), paint, new Vector3(0f, 0.65f, 0f), Quaternion.Identity);
        var band = new Material(new Color(0.95f, 0.8f, 0.1f), "Hazard band");
        // A radius 0.02 larger than the barrel's keeps the band's surface outside the paint
        // instead of coinciding with it.
        TruckParts.Part(root.Transform, "Band", MeshFactory.Cylinder(0.57f, 0.12f, 18), band, new Vector3(0f, 0.95f, 0f), Quaternion.Identity);
        var blast = EngineObject.Instantiate(explosion, root.Transform);
        blast.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // Replaces, on this copy only, the 3 seconds set by CombatTrucks.BigExplosion, which the
        // rocket's explosion keeps. The template passed in must carry an Explosion component, or
        // this line throws.
        blast.GetComponent<Explosion>()!.DestroyAfterSeconds = 0f;
        // The blast stays inactive inside the template, so placing a drum does not set it off;
        // ProbesDamage holds the reference through which it can be switched on.
        blast.SetActive(false);
        drum.Explosion = blast;
        return root;
    }

    /// <summary>A pit whose trigger kills any truck that drops into it.</summary>
    public static GameObject KillPit(string name)
    {
        var root = Template.Create(name);
        var zone = root.AddComponent<BoxCollider>();
        zone.Size = new Vector3(6f, 2f, 6f);
        // With a height of 2, the zone runs from 0.5 below the root's origin to 1.5 above it, so
        // it also catches what sinks below ground level.
        zone.Center = new Vector3(0f, 0.5f, 0f);
        zone.IsTrigger = true;
        root.AddComponent<DownCollider>();
        // The slab is 0.05 thick and centred at 0.03, so its underside lies 0.005 above the root's
        // plane and does not coincide with ground at that height.
        TruckParts.Part(root.Transform, "Pit", MeshFactory.Box(6f, 0.05f, 6f), new Material(new Color(0.05f, 0.04f, 0.04f), "Pit") { Smoothness = 0f },
            new Vector3(0f, 0.03f, 0f), Quaternion.Identity);
        var glow = new GameObject("Embers", root.Transform).AddComponent<ParticleSystem>();
        // At 14 particles a second living at most 1.6 seconds, about 22 are alive at once, well
        // under the cap of 40. Raising the rate or lifetime much further would make the cap cut
        // emission. The 2.6 radius keeps the embers' start within the pit's half-width of 3.
        glow.Settings = new ParticleSettings
        {
            EmissionRate = 14f, MaxParticles = 40, Lifetime = new(0.8f, 1.6f), StartSpeed = new(0.3f, 1f), StartSize = new(0.15f, 0.3f),
            StartColor = new Color(1f, 0.45f, 0.1f, 0.9f), EndColor = new Color(0.6f, 0.1f, 0f, 0f), ShapeRadius = 2.6f, SpreadAngle = 20f,
            Blend = ParticleBlend.Additive,
        };
        return root;
    }

    /// <summary>A spinning blade on a post: <see cref="BladeCutter"/> about x (speed 2 = 60 degrees per second).</summary>
    public static GameObject Blade(string name)
    {
        var root = Template.Create(name);
        var metal = new Material(Steel, "Blade") { Smoothness = 0.8f };
        TruckParts.Part(root.Transform, "Hub", MeshFactory.Cylinder(0.4f, 1.6f, 12), new Material(new Color(0.25f, 0.25f, 0.28f), "Hub"), new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        // BladeCutter, the collider and the drawn blade share this pivot, so the contact shape
        // turns with the blade while the hub stands still. Its height of 1.6 is the top of the
        // hub.
        var rotor = new GameObject("Rotor", root.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        rotor.AddComponent<BladeCutter>().speed = 2;
        var arm = rotor.AddComponent<BoxCollider>();
        arm.Size = new Vector3(0.3f, 0.3f, 5f);
        TruckParts.Part(rotor.Transform, "Blade", MeshFactory.BeveledBox(new Vector3(0.2f, 0.35f, 5f), 0.04f), metal, Vector3.Zero, Quaternion.Identity);
        return root;
    }

    /// <summary>A cutter wheel: <see cref="Cutter_1"/> about z.</summary>
    public static GameObject Cutter(string name)
    {
        var root = Template.Create(name);
        var rotor = new GameObject("Rotor", root.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        rotor.AddComponent<Cutter_1>().speed = 4f;
        var arm = rotor.AddComponent<BoxCollider>();
        arm.Size = new Vector3(4f, 0.3f, 0.3f);
        var metal = new Material(Steel, "Cutter") { Smoothness = 0.8f };
        TruckParts.Part(rotor.Transform, "Arm", MeshFactory.BeveledBox(new Vector3(4f, 0.3f, 0.25f), 0.04f), metal, Vector3.Zero, Quaternion.Identity);
        // The first arm with x and y swapped, making a cross in the plane that turning about z
        // sweeps.
        TruckParts.Part(rotor.Transform, "Arm", MeshFactory.BeveledBox(new Vector3(0.3f, 4f, 0.25f), 0.04f), metal, Vector3.Zero, Quaternion.Identity);
        return root;
    }

    /// <summary>A wall of crates that hides itself <see cref="DisableAfterTime.waitTime"/> seconds into the level (30 unless the level says).</summary>
    public static GameObject Barrier(string name)
    {
        var root = Template.Create(name);
        var wall = root.AddComponent<BoxCollider>();
        wall.Size = new Vector3(8f, 2f, 1f);
        wall.Center = new Vector3(0f, 1f, 0f);
        root.AddComponent<DisableAfterTime>().waitTime = 30f;
        var wood = new Material(new Color(0.55f, 0.4f, 0.22f), "Barrier crates") { Smoothness = 0.15f };
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at x = -3, -1, 1 and 3. Crates 1.9 wide leave gaps of 0.1 and span
            // -3.95 to 3.95, just inside the 8 wide collider.
            TruckParts.Part(root.Transform, "Crate", MeshFactory.BeveledBox(new Vector3(1.9f, 1.9f, 0.95f), 0.08f), wood,
                new Vector3(-3f + (i * 2f), 0.95f, 0f), Quaternion.Identity);
        }

        return root;
    }

    /// <summary>An arena item (rocket or shield) that the player's truck picks up by touching it: a glowing orb over a base.</summary>
    public static GameObject Item<TItem>(string name, Color colour)
        where TItem : ArenaItem, new()
    {
        var root = Template.Create(name);
        var zone = root.AddComponent<SphereCollider>();
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Radius = 1.6f;
        zone.IsTrigger = true;
        root.AddComponent<TItem>();
        var orb = new GameObject("Orb", root.Transform);
        orb.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        TruckParts.Part(orb.Transform, "Glow", MeshFactory.Sphere(0.45f, 10, 16), WeaponEffects.Glow(colour, name), Vector3.Zero, Quaternion.Identity);
        // Only the orb gets the spin; the trigger and TItem stay on the root, and the base is a
        // separate child that keeps still.
        orb.AddComponent<PickupSpin>();
        TruckParts.Part(root.Transform, "Base", MeshFactory.Cylinder(0.7f, 0.2f, 16), new Material(new Color(0.2f, 0.2f, 0.22f), "Item base"),
            new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        return root;
    }

    /// <summary>A flatbed cart that tours the level's chain named "Waypoints" and leaves at its end.</summary>
    public static GameObject Rider(string name)
    {
        var root = Template.Create(name);
        // No movementSpeed is set here, unlike for the racers in CombatTrucks.Opponent, so the
        // cart travels at the component's own default. Riding on the root, it carries bed and
        // wheels along together.
        root.AddComponent<Opponents.WaypointRider>();
        var paint = new Material(new Color(0.85f, 0.75f, 0.2f), "Cart") { Smoothness = 0.4f };
        TruckParts.Part(root.Transform, "Bed", MeshFactory.BeveledBox(new Vector3(1.6f, 0.5f, 3f), 0.08f), paint, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        var tyre = new Material(new Color(0.1f, 0.1f, 0.1f), "Cart tyre");
        foreach (var (x, z) in new[] { (-0.8f, -1f), (0.8f, -1f), (-0.8f, 1f), (0.8f, 1f) })
        {
            // The quarter turn about z lays the cylinder's axis along x, as an axle. Centre height
            // equals the radius, 0.35, so the wheels just touch the root's ground plane.
            TruckParts.Part(root.Transform, "Wheel", MeshFactory.Cylinder(0.35f, 0.25f, 12), tyre, new Vector3(x, 0.35f, z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        }

        return root;
    }

    /// <summary>
    /// Draws the crate around the origin of the given transform, which Ammunition has already
    /// lifted. One colour gives both the shell's paint and a weaker glow: a red of 0.98 becomes
    /// 0.833 painted and 0.343 emitted.
    /// </summary>
    private static void Crate(Transform item, Color colour)
    {
        var shell = new Material(colour * 0.85f, "Crate") { Emission = colour * 0.35f, Smoothness = 0.5f };
        TruckParts.Part(item, "Crate", MeshFactory.BeveledBox(new Vector3(1f, 0.7f, 0.7f), 0.1f), shell, Vector3.Zero, Quaternion.Identity);
        var dark = new Material(new Color(0.15f, 0.15f, 0.16f), "Crate band");
        // Longer and deeper than the shell by 0.04, so the band shows 0.02 proud on all four
        // upright sides.
        TruckParts.Part(item, "Band", MeshFactory.Box(1.04f, 0.16f, 0.74f), dark, Vector3.Zero, Quaternion.Identity);
    }
}
