using System.Collections.Concurrent;
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// Dresses a truck rig with its visible model: a rounded, smooth-shaded body in one of the line-up's
/// styles built inside the hull boxes the truck collides with (tub and frame in the chassis box, cab,
/// cage, stacks and roof lamps in the cab box, bumpers on theirs, each part one mesh), glass, lamps
/// that glow, an optional roll cage and light rig, decals, big tread-block wheels, and suspension arms
/// and shocks that follow the wheels. The meshes of one look and size are built once and shared, and
/// every truck uses the same five materials (colours live in the vertices), so a fight full of trucks
/// draws in few instanced calls.
/// </summary>
public static class TruckModel
{
    private static readonly Color Dark = new(0.13f, 0.13f, 0.15f);
    private static readonly Color Steel = new(0.42f, 0.43f, 0.46f);
    private static readonly Color Chrome = new(0.86f, 0.87f, 0.9f);
    private static readonly Color HeadLamp = new(1f, 0.97f, 0.82f);
    private static readonly Color TailLamp = new(1f, 0.12f, 0.08f);
    private static readonly Color Amber = new(1f, 0.72f, 0.18f);
    private static readonly Color FlameHot = new(1f, 0.9f, 0.25f);
    private static readonly Color FlameCool = new(0.92f, 0.18f, 0.06f);

    /// <summary>Built once per look and size; a build already running on another thread is waited for, not repeated.</summary>
    private static readonly ConcurrentDictionary<ModelKey, Lazy<ModelMeshes>> Cache = new();

    private static readonly Mesh LinkMesh = MeshFactory.Cylinder(1f, 1f, 6);

    /// <summary>
    /// Metres from the camera beyond which a truck part draws its far model. Edges and tubes differ there by a fraction
    /// of a pixel; a dent (at most half a metre, a dozen pixels) is the one thing that goes.
    /// </summary>
    private const float FarDistance = 20f;

    /// <summary>Shared by every truck: the vertex colours carry paint, trim and decals.</summary>
    public static Material PaintMaterial { get; } = new(Color.White, "Truck paint") { Smoothness = 0.62f };

    public static Material FrameMaterial { get; } = new(Color.White, "Truck frame") { Smoothness = 0.3f };

    public static Material GlassMaterial { get; } = new(new Color(0.08f, 0.12f, 0.18f), "Truck glass") { Smoothness = 0.95f };

    public static Material LampMaterial { get; } = new(Color.White, "Truck lamps") { Unlit = true };

    public static Material WheelMaterial { get; } = new(Color.White, "Truck wheels") { Smoothness = 0.18f };

    /// <summary>
    /// Builds the meshes of a truck of this design and look ahead, on any thread (a launch builds the menu's showcase
    /// trucks on the thread pool while the window opens), so that dressing one later only copies references.
    /// </summary>
    public static void Prepare(TruckDesign design, TruckLook look) => _ = MeshesOf(KeyOf(design, look));

    /// <summary>Adds the model under <paramref name="truck"/>'s body pivot; returns the model's root.</summary>
    public static Transform Dress(TruckController truck, TruckDesign design, TruckLook look)
    {
        var key = KeyOf(design, look);
        var meshes = MeshesOf(key);

        // The body leans and squats on the rig's body pivot; the wheels and links stay on the truck.
        var model = new GameObject("Model", truck.BodyModel ?? truck.Transform).Transform;
        foreach (var (name, mesh, kind) in meshes.Parts)
        {
            var part = Part(model, name, mesh, kind switch
            {
                PartKind.Paint => PaintMaterial,
                PartKind.Glass => GlassMaterial,
                PartKind.Lamp => LampMaterial,
                _ => FrameMaterial,
            });
            part.FarMesh = meshes.FarParts.FirstOrDefault(far => far.Name == name).Mesh;
            part.FarDistance = FarDistance;
        }

        var hubs = new List<Transform>();
        foreach (var pivot in truck.WheelVisuals)
        {
            if (pivot is not null)
            {
                var tyre = Part(pivot, "Tyre", meshes.Wheel, WheelMaterial);
                tyre.FarMesh = meshes.FarWheel;
                tyre.FarDistance = FarDistance;
                hubs.Add(pivot);
            }
        }

        AddSuspension(truck, key, hubs);
        return model;
    }

    private static ModelKey KeyOf(TruckDesign design, TruckLook look) =>
        new(look, design.HullBoxes(), MathF.Abs(design.Wheels[0].Mount.X), MathF.Abs(design.Wheels[0].Mount.Z), design.Wheels[0].Mount.Y, design.WheelRadius);

    private static ModelMeshes MeshesOf(ModelKey key) => Cache.GetOrAdd(key, static k => new Lazy<ModelMeshes>(() => BuildMeshes(k))).Value;

    private static void AddSuspension(TruckController truck, ModelKey key, List<Transform> hubs)
    {
        var model = new GameObject("Suspension", truck.Transform).Transform;
        var links = truck.GameObject.AddComponent<SuspensionLinks>();
        var arms = new Transform[hubs.Count];
        var shocks = new Transform[hubs.Count];
        var armAnchors = new Vector3[hubs.Count];
        var shockAnchors = new Vector3[hubs.Count];
        for (int i = 0; i < hubs.Count; i++)
        {
            var mount = hubs[i].LocalPosition;
            float side = MathF.Sign(mount.X);
            float fore = MathF.Sign(mount.Z);
            arms[i] = Part(model, "Arm", LinkMesh, FrameMaterial).Transform;
            shocks[i] = Part(model, "Shock", LinkMesh, LampMaterial).Transform;
            armAnchors[i] = new Vector3(side * 0.45f, key.MountY + 0.02f, mount.Z - (fore * 0.15f));
            shockAnchors[i] = new Vector3(side * ((key.HalfTrack * 0.55f) + 0.05f), key.MountY + 0.5f, mount.Z + (fore * 0.05f));
        }

        links.Hubs = hubs.ToArray();
        links.Arms = arms;
        links.Shocks = shocks;
        links.ArmAnchors = armAnchors;
        links.ShockAnchors = shockAnchors;
        links.HubInset = key.WheelRadius * 0.4f;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    private static ModelMeshes BuildMeshes(ModelKey key)
    {
        var look = key.Look;
        var trim = Color.TryParseHex(look.Trim, out var t) ? t : Color.White;
        var near = BuildParts(key, far: false);
        var far = BuildParts(key, far: true);
        return new ModelMeshes(near, far, WheelModel.Build(key.WheelRadius, look.Wheels, trim), WheelModel.Plain(key.WheelRadius, trim));
    }

    /// <summary>The body parts of a look, or of its far model: the same shapes with coarser edges and tubes.</summary>
    private static IReadOnlyList<(string Name, Mesh Mesh, PartKind Kind)> BuildParts(ModelKey key, bool far)
    {
        var look = key.Look;
        var paint = Color.TryParseHex(look.Paint, out var p) ? p : new Color(0.95f, 0.42f, 0.08f);
        var trim = Color.TryParseHex(look.Trim, out var t) ? t : Color.White;
        var s = new BodyShape(key);
        var b = new Builders(paint, far);

        Chassis(b, s);
        var cabin = look.Body switch
        {
            TruckBodyStyle.Muscle => Muscle(b, s, trim),
            TruckBodyStyle.Buggy => Buggy(b, s, trim),
            TruckBodyStyle.Armored => Armored(b, s, trim),
            TruckBodyStyle.Van => Van(b, s),
            TruckBodyStyle.Hauler => Hauler(b, s, trim),
            _ => Pickup(b, s),
        };

        Lamps(b, s, look.Lights, cabin);
        if (look.RollCage || look.Body == TruckBodyStyle.Buggy)
        {
            RollCage(b, cabin, look.Body == TruckBodyStyle.Buggy ? Steel : Chrome);
        }

        Decals(b, s, cabin, look.Decal, trim);
        return b.Meshes(look.Body.ToString());
    }

    /// <summary>Frame rails, skid plate and flares in the chassis box, and the two bumpers in theirs: every style has them.</summary>
    private static void Chassis(Builders b, BodyShape s)
    {
        var frame = b.Frame;
        frame.Color = Dark;
        b.RoundedBox(frame, new Vector3(0f, s.MountY + 0.12f, 0f), new Vector3(s.Width * 0.5f, 0.42f, s.Length - 0.5f), 0.08f, segments: 1);
        frame.Color = Steel;
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(frame, new Vector3(side * 0.5f, s.MountY + 0.3f, 0f), new Vector3(0.16f, 0.22f, s.Length - 0.2f), 0.04f, segments: 1);
        }

        frame.Color = Dark;
        foreach (var z in new[] { -s.HalfBase, s.HalfBase })
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Flares sit over the tyres.
                var centre = new Vector3(side * s.HalfTrack, s.Base + 0.02f, z);
                b.RoundedBox(frame, centre, new Vector3(s.WheelRadius * 1.2f, 0.14f, s.WheelRadius * 1.9f), 0.06f, 0.9f, segments: 1);
            }
        }

        b.RoundedBox(b.FrontBumper, s.FrontBumper.Center, s.FrontBumper.Size, 0.1f, segments: 1);
        b.RoundedBox(b.RearBumper, s.RearBumper.Center, s.RearBumper.Size, 0.1f, segments: 1);
    }

    private static Cabin Pickup(Builders b, BodyShape s)
    {
        Tub(b, s, 0.16f);
        var cab = s.Cabin(0.8f);
        CabWithGlass(b, cab, 0.18f);

        // The open bed: side rails and a tailgate over the tub, the floor a shade darker.
        float bedFront = cab.Centre.Z + (cab.Size.Z / 2f) + 0.05f;
        float bedLength = (s.Length / 2f) - bedFront;
        float deck = s.Deck;
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(b.Body, new Vector3(side * ((s.Width / 2f) - 0.07f), deck + 0.15f, bedFront + (bedLength / 2f)), new Vector3(0.14f, 0.3f, bedLength), 0.05f, segments: 2);
        }

        b.RoundedBox(b.Body, new Vector3(0f, deck + 0.15f, (s.Length / 2f) - 0.07f), new Vector3(s.Width, 0.3f, 0.14f), 0.05f, segments: 2);
        b.Frame.Color = Dark;
        b.RoundedBox(b.Frame, new Vector3(0f, deck + 0.01f, bedFront + (bedLength / 2f)), new Vector3(s.Width - 0.3f, 0.04f, bedLength - 0.2f), 0.015f, segments: 1);
        Grille(b, s);
        Stacks(b, cab);
        return cab;
    }

    private static Cabin Muscle(Builders b, BodyShape s, Color trim)
    {
        Tub(b, s, 0.2f);
        float deck = s.Deck;
        var cab = s.Cabin(0.7f);
        CabWithGlass(b, cab, 0.24f);

        // A scoop on the long hood and a low wing at the tail.
        b.Body.Color = trim;
        b.RoundedBox(b.Body, new Vector3(0f, deck + 0.06f, -s.Length * 0.26f), new Vector3(0.7f, 0.16f, 0.9f), 0.06f, 0.8f);
        b.Frame.Color = Dark;
        b.RoundedBox(b.Frame, new Vector3(0f, deck + 0.1f, (-s.Length * 0.26f) - 0.44f), new Vector3(0.5f, 0.08f, 0.04f), 0.015f, segments: 1);
        float tail = (s.Length / 2f) - 0.25f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(b.Frame, new Vector3(side * (s.Width * 0.32f), deck + 0.14f, tail), new Vector3(0.06f, 0.28f, 0.2f), 0.02f, segments: 1);
        }

        b.Body.Color = trim;
        b.RoundedBox(b.Body, new Vector3(0f, deck + 0.3f, tail + 0.05f), new Vector3(s.Width + 0.1f, 0.06f, 0.45f), 0.025f);

        // Side pipes along the sills instead of stacks.
        b.Frame.Color = Chrome;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((s.Width / 2f) + 0.06f);
            b.Tube(b.Frame, new Vector3(x, s.Base + 0.04f, -0.6f), new Vector3(x, s.Base + 0.04f, 0.9f), 0.07f);
        }

        Grille(b, s);
        return cab;
    }

    private static Cabin Buggy(Builders b, BodyShape s, Color trim)
    {
        float deck = s.Deck;
        var cab = s.Cabin(0.85f);

        // Floor pan, nose cone, side pods; seat and engine out in the open under the cage.
        b.Frame.Color = Dark;
        b.RoundedBox(b.Frame, new Vector3(0f, s.Base + 0.08f, 0f), new Vector3(s.Width * 0.8f, 0.16f, s.Length * 0.85f), 0.06f, segments: 1);
        b.RoundedBox(b.Body, new Vector3(0f, s.Base + 0.25f, -s.Length * 0.33f), new Vector3(s.Width * 0.72f, 0.4f, s.Length * 0.34f), 0.16f, 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(b.Body, new Vector3(side * ((s.Width / 2f) - 0.18f), s.Base + 0.22f, 0.1f), new Vector3(0.36f, 0.34f, s.Length * 0.42f), 0.14f);
        }

        float seat = cab.Centre.Z - (cab.Size.Z * 0.15f);
        float engine = cab.Centre.Z + (cab.Size.Z * 0.28f);
        b.Cage.Color = Dark;
        b.RoundedBox(b.Cage, new Vector3(0f, deck + 0.22f, seat), new Vector3(0.7f, 0.3f, 0.6f), 0.1f);
        b.RoundedBox(b.Cage, new Vector3(0f, deck + 0.55f, seat + 0.33f), new Vector3(0.7f, 0.7f, 0.16f), 0.07f);
        b.Cage.Color = Steel;
        b.RoundedBox(b.Cage, new Vector3(0f, deck + 0.28f, engine), new Vector3(0.9f, 0.55f, 0.8f), 0.08f, segments: 1);
        b.Cage.Color = trim;
        b.RoundedBox(b.Cage, new Vector3(0f, deck + 0.62f, engine), new Vector3(0.6f, 0.16f, 0.6f), 0.05f, segments: 1);
        b.Cage.Color = Chrome;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Tube(b.Cage, new Vector3(side * 0.3f, deck + 0.4f, engine + 0.3f), new Vector3(side * 0.3f, deck + 1f, engine + 0.3f), 0.07f);
        }

        return cab;
    }

    private static Cabin Armored(Builders b, BodyShape s, Color trim)
    {
        Tub(b, s, 0.07f);
        float deck = s.Deck;
        var cab = s.Cabin(0.82f);
        b.RoundedBox(b.Cab, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.08f, cab.TopScale);

        // Vision slits instead of windows.
        float front = cab.Centre.Z - (cab.Size.Z / 2f);
        b.RoundedBox(b.Glass, new Vector3(0f, deck + 0.55f, front + 0.03f), new Vector3(s.Width * 0.55f, 0.12f, 0.1f), 0.02f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(b.Glass, new Vector3(side * ((cab.Size.X * 0.5f * 0.92f) - 0.01f), deck + 0.55f, cab.Centre.Z - 0.3f), new Vector3(0.06f, 0.1f, 0.8f), 0.02f, segments: 1);
        }

        // A ram plate across the nose, below the lamps, with bolts.
        b.Frame.Color = trim;
        var plate = new Vector3(0f, s.Base + 0.1f, (-s.Length / 2f) - 0.03f);
        b.RoundedBox(b.Frame, plate, new Vector3(s.Width + 0.1f, 0.36f, 0.1f), 0.03f, segments: 1);
        b.Frame.Color = Steel;
        for (int i = -2; i <= 2; i++)
        {
            b.Disc(b.Frame, plate + new Vector3(i * s.Width * 0.2f, 0.08f, -0.05f), -Vector3.UnitZ, 0.04f, 0.03f);
        }

        Stacks(b, cab);
        return cab;
    }

    private static Cabin Van(Builders b, BodyShape s)
    {
        Tub(b, s, 0.16f);
        float deck = s.Deck;
        var cab = s.Cabin(0.94f);
        float length = cab.Size.Z;
        b.RoundedBox(b.Cab, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.22f, cab.TopScale);

        // Windscreen, a band of side windows along the front third, rear doors with two windows.
        float front = cab.Centre.Z - (length / 2f);
        float back = cab.Centre.Z + (length / 2f);
        b.RoundedBox(b.Glass, new Vector3(0f, deck + 0.7f, front + 0.02f), new Vector3(s.Width * 0.8f, 0.42f, 0.1f), 0.05f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((cab.Size.X / 2f * 0.97f) - 0.005f);
            b.RoundedBox(b.Glass, new Vector3(x, deck + 0.7f, front + 0.75f), new Vector3(0.05f, 0.36f, 1.1f), 0.04f, segments: 1);
            b.RoundedBox(b.Glass, new Vector3(side * cab.Size.X * 0.22f, deck + 0.72f, back - 0.02f), new Vector3(cab.Size.X * 0.32f, 0.3f, 0.08f), 0.03f, segments: 1);
        }

        b.RoundedBox(b.Glass, new Vector3(0f, deck + 0.5f, back - 0.01f), new Vector3(0.03f, cab.Size.Y * 0.85f, 0.06f), 0.01f, segments: 1);
        return cab;
    }

    private static Cabin Hauler(Builders b, BodyShape s, Color trim)
    {
        Tub(b, s, 0.12f);
        float deck = s.Deck;

        // The hull's cab box holds both the cab-over at the front and the load box behind it.
        var box = s.Cab;
        var cab = new Cabin(new Vector3(0f, deck, box.Min.Z + 0.72f), new Vector3(box.Size.X - 0.04f, box.Size.Y - 0.3f, 1.4f), 0.92f);
        b.RoundedBox(b.Cab, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.2f, cab.TopScale);
        float front = cab.Centre.Z - (cab.Size.Z / 2f);
        b.RoundedBox(b.Glass, new Vector3(0f, deck + 0.68f, front + 0.06f), new Vector3(cab.Size.X * 0.8f, 0.4f, 0.1f), 0.05f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            b.RoundedBox(b.Glass, new Vector3(side * ((cab.Size.X / 2f * 0.96f) - 0.01f), deck + 0.68f, cab.Centre.Z - 0.1f), new Vector3(0.05f, 0.36f, 0.8f), 0.04f, segments: 1);
        }

        float loadFront = cab.Centre.Z + (cab.Size.Z / 2f) + 0.1f;
        float loadLength = box.Max.Z - loadFront - 0.02f;
        var load = new Vector3(0f, deck + ((box.Size.Y - 0.06f) / 2f), loadFront + (loadLength / 2f));
        b.Cab.Color = trim;
        b.RoundedBox(b.Cab, load, new Vector3(box.Size.X, box.Size.Y - 0.06f, loadLength), 0.08f, segments: 2);
        b.Cab.Color = ModelKit.Shade(trim, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float z = load.Z - (loadLength / 2f) + ((i + 0.5f) * loadLength / 4f);
            b.RoundedBox(b.Cab, new Vector3(0f, load.Y, z), new Vector3(box.Size.X + 0.06f, box.Size.Y - 0.04f, 0.08f), 0.03f, segments: 1);
        }

        return cab;
    }

    /// <summary>The lower body every style stands on: the hull's tub.</summary>
    private static void Tub(Builders b, BodyShape s, float radius) =>
        b.RoundedBox(b.Body, new Vector3(0f, (s.Base + s.Deck) / 2f, 0f), new Vector3(s.Width, s.TubHeight, s.Length), radius);

    /// <summary>A cab narrowing to its roof, with a band of glass set into it at window height.</summary>
    private static void CabWithGlass(Builders b, Cabin cab, float radius)
    {
        b.RoundedBox(b.Cab, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, radius, cab.TopScale);
        float low = cab.Size.Y * 0.32f;
        float high = cab.Size.Y * 0.86f;
        float WidthAt(float h) => 1f + ((cab.TopScale - 1f) * h / cab.Size.Y);
        var size = new Vector3((cab.Size.X * WidthAt(low)) + 0.03f, high - low, (cab.Size.Z * WidthAt(low)) + 0.03f);
        b.RoundedBox(b.Glass, cab.Centre + new Vector3(0f, (low + high) / 2f, 0f), size, radius * 0.5f, WidthAt(high) / WidthAt(low), segments: 2);
    }

    private static void Grille(Builders b, BodyShape s)
    {
        b.Frame.Color = Dark;
        b.RoundedBox(b.Frame, new Vector3(0f, s.Base + (s.TubHeight * 0.5f), (-s.Length / 2f) - 0.01f), new Vector3(s.Width * 0.5f, s.TubHeight * 0.5f, 0.06f), 0.02f, segments: 1);
    }

    /// <summary>Two exhaust stacks at the back corners of the cab, up to the roof line.</summary>
    private static void Stacks(Builders b, Cabin cab)
    {
        var cage = b.Cage;
        float z = cab.Centre.Z + (cab.Size.Z / 2f) - 0.02f;
        float top = cab.Centre.Y + cab.Size.Y;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((cab.Size.X / 2f) - 0.04f);
            cage.Color = Chrome;
            b.Tube(cage, new Vector3(x, cab.Centre.Y, z), new Vector3(x, top, z), 0.07f);
            cage.Color = Dark;
            b.Tube(cage, new Vector3(x, top - 0.04f, z), new Vector3(x, top, z), 0.075f);
        }
    }

    private static void Lamps(Builders b, BodyShape s, LightStyle style, Cabin cabin)
    {
        var lamps = b.Lamps;
        float front = (-s.Length / 2f) - 0.02f;
        float rear = (s.Length / 2f) + 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.Color = HeadLamp;
            b.Disc(lamps, new Vector3(side * s.Width * 0.36f, s.Base + 0.36f, front), -Vector3.UnitZ, 0.13f, 0.05f);
            lamps.Color = Amber;
            b.RoundedBox(lamps, new Vector3(side * s.Width * 0.44f, s.Base + 0.16f, front), new Vector3(0.16f, 0.08f, 0.05f), 0.02f, segments: 1);
            lamps.Color = TailLamp;
            b.RoundedBox(lamps, new Vector3(side * s.Width * 0.38f, s.Base + 0.38f, rear), new Vector3(0.3f, 0.14f, 0.05f), 0.03f, segments: 1);
        }

        var roof = cabin.Centre + new Vector3(0f, cabin.Size.Y, 0f);
        float roofHalfDepth = cabin.Size.Z * cabin.TopScale / 2f;
        float roofHalfWidth = cabin.Size.X * cabin.TopScale / 2f;
        switch (style)
        {
            case LightStyle.RoofBar:
                b.Cage.Color = Dark;
                b.RoundedBox(b.Cage, roof + new Vector3(0f, 0.06f, -roofHalfDepth + 0.2f), new Vector3(roofHalfWidth * 1.8f, 0.12f, 0.22f), 0.05f, segments: 2);
                b.RoofLamps.Color = Amber;
                b.RoundedBox(b.RoofLamps, roof + new Vector3(0f, 0.06f, -roofHalfDepth + 0.085f), new Vector3(roofHalfWidth * 1.65f, 0.08f, 0.03f), 0.015f, segments: 1);
                break;
            case LightStyle.Pods:
                for (int i = 0; i < 4; i++)
                {
                    float x = (i - 1.5f) * roofHalfWidth * 0.5f;
                    var pod = roof + new Vector3(x, 0.09f, -roofHalfDepth + 0.18f);
                    b.Cage.Color = Dark;
                    b.Disc(b.Cage, pod, -Vector3.UnitZ, 0.09f, 0.14f);
                    b.RoofLamps.Color = HeadLamp;
                    b.Disc(b.RoofLamps, pod - new Vector3(0f, 0f, 0.075f), -Vector3.UnitZ, 0.075f, 0.02f);
                }

                break;
        }
    }

    /// <summary>Hoops over the cabin, joined along the roof with a diagonal brace, in the given tube colour.</summary>
    private static void RollCage(Builders b, Cabin cabin, Color tubes)
    {
        var cage = b.Cage;
        cage.Color = tubes;
        const float R = 0.05f;
        float x0 = (cabin.Size.X / 2f) + 0.02f;
        float x1 = (cabin.Size.X * cabin.TopScale / 2f) + 0.03f;
        float y0 = cabin.Centre.Y + 0.05f;
        float y1 = cabin.Centre.Y + cabin.Size.Y + 0.05f;
        float zf = cabin.Centre.Z - (cabin.Size.Z / 2f) + 0.01f;
        float zr = cabin.Centre.Z + (cabin.Size.Z / 2f) - 0.01f;
        float zf1 = cabin.Centre.Z - (cabin.Size.Z * cabin.TopScale / 2f);
        float zr1 = cabin.Centre.Z + (cabin.Size.Z * cabin.TopScale / 2f);
        foreach (var (zLow, zHigh) in new[] { (zf, zf1), (zr, zr1) })
        {
            var foot = new Vector3(-x0, y0, zLow);
            var corner = new Vector3(-x1, y1, zHigh);
            var otherCorner = new Vector3(x1, y1, zHigh);
            var otherFoot = new Vector3(x0, y0, zLow);
            b.Tube(cage, foot, corner, R, smooth: false);
            b.Tube(cage, corner, otherCorner, R, smooth: false);
            b.Tube(cage, otherCorner, otherFoot, R, smooth: false);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            b.Tube(cage, new Vector3(side * x1, y1, zf1), new Vector3(side * x1, y1, zr1), R, smooth: false);
            b.Tube(cage, new Vector3(side * x0, y0 + 0.35f, zf), new Vector3(side * x0, y0 + 0.35f, zr), R, smooth: false);
        }

        b.Tube(cage, new Vector3(-x1, y1, zr1), new Vector3(x0, y0, zr), R, smooth: false);
    }

    private static void Decals(Builders b, BodyShape s, Cabin cabin, DecalStyle decal, Color trim)
    {
        switch (decal)
        {
            case DecalStyle.Stripes:
                b.Body.Color = trim;
                b.Cab.Color = trim;
                float hoodLength = cabin.Centre.Z - (cabin.Size.Z / 2f) + (s.Length / 2f);
                float roofDepth = cabin.Size.Z * cabin.TopScale;
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = side * 0.2f;
                    b.RoundedBox(b.Body, new Vector3(x, s.Deck + 0.008f, (-s.Length / 2f) + (hoodLength / 2f)), new Vector3(0.22f, 0.02f, hoodLength - 0.1f), 0.008f, segments: 1);
                    b.RoundedBox(b.Cab, new Vector3(x, cabin.Centre.Y + cabin.Size.Y + 0.008f, cabin.Centre.Z), new Vector3(0.22f, 0.02f, roofDepth - 0.25f), 0.008f, segments: 1);
                }

                break;
            case DecalStyle.Flames:
                for (int side = -1; side <= 1; side += 2)
                {
                    Flames(b.Body, s, side);
                }

                break;
            case DecalStyle.Checker:
                for (int side = -1; side <= 1; side += 2)
                {
                    Checker(b.Body, s, side, trim);
                }

                break;
        }
    }

    /// <summary>Tongues of flame from the front wheel arch trailing back along a flank, hot at the root, red at the tips.</summary>
    private static void Flames(MeshBuilder body, BodyShape s, int side)
    {
        float x = side * ((s.Width / 2f) + 0.004f);
        var normal = new Vector3(side, 0f, 0f);
        float y = s.Base + 0.3f;
        float root = (-s.Length / 2f) + 0.25f;
        ReadOnlySpan<float> reach = stackalloc float[] { 1.6f, 2.4f, 1.9f, 2.8f, 1.4f };
        for (int k = 0; k < reach.Length; k++)
        {
            float dy = (k - 2f) * 0.075f;
            float width = 0.13f - (MathF.Abs(k - 2f) * 0.02f);
            body.Color = FlameHot;
            int a = body.AddVertex(new Vector3(x, y + dy + width, root), normal, Vector2.Zero);
            int b = body.AddVertex(new Vector3(x, y + dy - width, root), normal, Vector2.Zero);
            body.Color = Color.Lerp(FlameHot, FlameCool, 0.45f);
            int c = body.AddVertex(new Vector3(x, y + dy + (width * 0.6f) + 0.04f, root + (reach[k] * 0.5f)), normal, Vector2.Zero);
            int d = body.AddVertex(new Vector3(x, y + dy - (width * 0.6f) + 0.04f, root + (reach[k] * 0.5f)), normal, Vector2.Zero);
            body.Color = FlameCool;
            int e = body.AddVertex(new Vector3(x, y + dy + 0.1f, root + reach[k]), normal, Vector2.Zero);
            Face(body, side, a, b, d);
            Face(body, side, a, d, c);
            Face(body, side, c, d, e);
        }
    }

    private static void Checker(MeshBuilder body, BodyShape s, int side, Color trim)
    {
        float x = side * ((s.Width / 2f) + 0.004f);
        var normal = new Vector3(side, 0f, 0f);
        const float Cell = 0.14f;
        float y0 = s.Base + 0.2f;
        int columns = (int)((s.Length - 0.6f) / Cell);
        float z0 = -columns * Cell / 2f;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                body.Color = (row + col) % 2 == 0 ? trim : Dark;
                float y = y0 + (row * Cell);
                float z = z0 + (col * Cell);
                int a = body.AddVertex(new Vector3(x, y, z), normal, Vector2.Zero);
                int b = body.AddVertex(new Vector3(x, y, z + Cell), normal, Vector2.Zero);
                int c = body.AddVertex(new Vector3(x, y + Cell, z + Cell), normal, Vector2.Zero);
                int d = body.AddVertex(new Vector3(x, y + Cell, z), normal, Vector2.Zero);
                Face(body, side, a, b, c);
                Face(body, side, a, c, d);
            }
        }
    }

    /// <summary>A triangle on a flank, wound to face outward on either side.</summary>
    private static void Face(MeshBuilder builder, int side, int a, int b, int c)
    {
        // On the right flank (+X) the order (a, b, c) with b behind a runs clockwise seen from outside.
        if (side > 0)
        {
            builder.AddTriangle(a, c, b);
        }
        else
        {
            builder.AddTriangle(a, b, c);
        }
    }

    /// <summary>Which shared material a body part is drawn with.</summary>
    private enum PartKind
    {
        Paint,
        Frame,
        Glass,
        Lamp,
    }

    /// <summary>What a set of meshes is built for.</summary>
    private readonly record struct ModelKey(TruckLook Look, TruckHullBoxes Hull, float HalfTrack, float HalfBase, float MountY, float WheelRadius);

    /// <summary>The named body parts of one look (each inside one hull box) near and from afar, its wheel, and the wheel seen from afar.</summary>
    private sealed record ModelMeshes(
        IReadOnlyList<(string Name, Mesh Mesh, PartKind Kind)> Parts, IReadOnlyList<(string Name, Mesh Mesh, PartKind Kind)> FarParts, Mesh Wheel, Mesh FarWheel);

    /// <summary>One mesh builder per body part; each part keeps to one hull box.</summary>
    private sealed class Builders
    {
        private readonly bool _far;

        /// <param name="paint">The body colour.</param>
        /// <param name="far">Builds the far model: every rounded edge one segment coarser (an edge of one segment turns sharp), every tube and disc five-sided.</param>
        public Builders(Color paint, bool far)
        {
            _far = far;
            Body = new MeshBuilder { Color = paint };
            Cab = new MeshBuilder { Color = paint };
        }

        /// <summary>Tub, bed and decals: the chassis box.</summary>
        public MeshBuilder Body { get; }

        /// <summary>Cab, cargo box and roof stripes: the cab box.</summary>
        public MeshBuilder Cab { get; }

        /// <summary>Frame, flares, grille, plates: the chassis box.</summary>
        public MeshBuilder Frame { get; } = new() { Color = Dark };

        /// <summary>Roll cage, stacks, roof-light housings, open seat and engine: the cab box.</summary>
        public MeshBuilder Cage { get; } = new() { Color = Dark };

        public MeshBuilder Glass { get; } = new();

        /// <summary>Head, tail and indicator lamps: the chassis box.</summary>
        public MeshBuilder Lamps { get; } = new();

        /// <summary>Light bar and pod lenses: the cab box.</summary>
        public MeshBuilder RoofLamps { get; } = new();

        public MeshBuilder FrontBumper { get; } = new() { Color = Dark };

        public MeshBuilder RearBumper { get; } = new() { Color = Dark };

        public void RoundedBox(MeshBuilder builder, Vector3 centre, Vector3 size, float radius, float topScale = 1f, int segments = 2) =>
            ModelKit.RoundedBox(builder, centre, size, radius, topScale, _far ? segments - 1 : segments);

        public void Tube(MeshBuilder builder, Vector3 from, Vector3 to, float radius, bool smooth = true) =>
            ModelKit.Tube(builder, from, to, radius, smooth && !_far);

        public void Disc(MeshBuilder builder, Vector3 centre, Vector3 facing, float radius, float depth) =>
            ModelKit.Disc(builder, centre, facing, radius, depth, plain: _far);

        public IReadOnlyList<(string Name, Mesh Mesh, PartKind Kind)> Meshes(string style)
        {
            var parts = new List<(string, Mesh, PartKind)>();
            Add(parts, "Body", Body, PartKind.Paint, style);
            Add(parts, "Cab", Cab, PartKind.Paint, style);
            Add(parts, "Frame", Frame, PartKind.Frame, style);
            Add(parts, "Cage", Cage, PartKind.Frame, style);
            Add(parts, "Glass", Glass, PartKind.Glass, style);
            Add(parts, "Lamps", Lamps, PartKind.Lamp, style);
            Add(parts, "Roof lamps", RoofLamps, PartKind.Lamp, style);
            Add(parts, "Front bumper", FrontBumper, PartKind.Frame, style);
            Add(parts, "Rear bumper", RearBumper, PartKind.Frame, style);
            return parts;
        }

        private void Add(List<(string, Mesh, PartKind)> parts, string name, MeshBuilder builder, PartKind kind, string style)
        {
            if (builder.VertexCount > 0)
            {
                parts.Add((name, builder.ToMesh($"{style} {name.ToLowerInvariant()}{(_far ? " far" : "")}"), kind));
            }
        }
    }

    /// <summary>The space the cabin takes: floor centre, size, and how much it narrows to the roof.</summary>
    internal readonly record struct Cabin(Vector3 Centre, Vector3 Size, float TopScale);

    /// <summary>Body measurements: the hull boxes the truck collides with, and its wheel layout.</summary>
    private readonly struct BodyShape
    {
        public BodyShape(ModelKey key)
        {
            HalfTrack = key.HalfTrack;
            HalfBase = key.HalfBase;
            MountY = key.MountY;
            WheelRadius = key.WheelRadius;
            Width = key.Hull.Tub.Size.X;
            Length = key.Hull.Tub.Size.Z;
            Base = key.Hull.Tub.Bottom;
            Deck = key.Hull.Deck;
            Cab = key.Hull.Cab;
            FrontBumper = key.Hull.FrontBumper;
            RearBumper = key.Hull.RearBumper;
        }

        public float HalfTrack { get; }

        public float HalfBase { get; }

        public float MountY { get; }

        public float WheelRadius { get; }

        /// <summary>Width of the tub.</summary>
        public float Width { get; }

        public float Length { get; }

        /// <summary>Height of the tub's underside, clear of the tyres at normal ride.</summary>
        public float Base { get; }

        /// <summary>Height of the tub's top.</summary>
        public float Deck { get; }

        public float TubHeight => Deck - Base;

        /// <summary>The cab box of the hull.</summary>
        public HullBox Cab { get; }

        public HullBox FrontBumper { get; }

        public HullBox RearBumper { get; }

        /// <summary>The cabin drawn in the hull's cab box, narrowing to <paramref name="topScale"/> at the roof.</summary>
        public Cabin Cabin(float topScale) =>
            new(new Vector3(Cab.Center.X, Deck, Cab.Center.Z), new Vector3(Cab.Size.X, Cab.Size.Y - BodyHulls.RoofRoom, Cab.Size.Z), topScale);
    }
}
