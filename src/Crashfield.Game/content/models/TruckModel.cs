using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// Dresses a truck rig with its visible model: a rounded, smooth-shaded body in one of the line-up's
/// styles sized from the truck's design (the same track, wheelbase and chassis the physics uses),
/// a frame and skid plate, bumpers, flares, exhausts, glass, lamps that glow, an optional roll cage
/// and light rig, decals, big tread-block wheels and suspension arms and shocks that follow the wheels.
/// The meshes of one look and size are built once and shared, and every truck uses the same five
/// materials (colours live in the vertices), so a fight full of trucks draws in few instanced calls.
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

    private static readonly Dictionary<ModelKey, ModelMeshes> Cache = new();

    /// <summary>Shared by every truck: the vertex colours carry paint, trim and decals.</summary>
    public static Material PaintMaterial { get; } = new(Color.White, "Truck paint") { Smoothness = 0.62f };

    public static Material FrameMaterial { get; } = new(Color.White, "Truck frame") { Smoothness = 0.3f };

    public static Material GlassMaterial { get; } = new(new Color(0.08f, 0.12f, 0.18f), "Truck glass") { Smoothness = 0.95f };

    public static Material LampMaterial { get; } = new(Color.White, "Truck lamps") { Unlit = true };

    public static Material WheelMaterial { get; } = new(Color.White, "Truck wheels") { Smoothness = 0.18f };

    private static readonly Mesh LinkMesh = MeshFactory.Cylinder(1f, 1f, 6);

    /// <summary>Adds the model under <paramref name="truck"/>; returns the model's root.</summary>
    public static Transform Dress(TruckController truck, TruckDesign design, TruckLook look)
    {
        var key = new ModelKey(look, design.HullBoxes(), MathF.Abs(design.Wheels[0].Mount.X), MathF.Abs(design.Wheels[0].Mount.Z), design.Wheels[0].Mount.Y, design.WheelRadius, true);
        var meshes = Meshes(key);
        var far = Meshes(key with { Detailed = false });

        // The body leans and squats on the rig's body pivot; the wheels and links stay on the truck.
        var model = new GameObject("Model", truck.BodyModel ?? truck.Transform).Transform;
        var switching = new List<MeshRenderer>
        {
            Part(model, "Body", meshes.Paint, PaintMaterial).GetComponent<MeshRenderer>()!,
            Part(model, "Frame", meshes.Frame, FrameMaterial).GetComponent<MeshRenderer>()!,
        };
        var nearMeshes = new List<Mesh> { meshes.Paint, meshes.Frame };
        var farMeshes = new List<Mesh> { far.Paint, far.Frame };
        Part(model, "Glass", meshes.Glass, GlassMaterial);
        Part(model, "Lamps", meshes.Lamps, LampMaterial);

        var hubs = new List<Transform>();
        foreach (var pivot in truck.WheelVisuals)
        {
            if (pivot is not null)
            {
                switching.Add(Part(pivot, "Tyre", meshes.Wheel, WheelMaterial).GetComponent<MeshRenderer>()!);
                nearMeshes.Add(meshes.Wheel);
                farMeshes.Add(far.Wheel);
                hubs.Add(pivot);
            }
        }

        var detail = truck.GameObject.AddComponent<DetailSwitch>();
        detail.Renderers = switching.ToArray();
        detail.NearMeshes = nearMeshes.ToArray();
        detail.FarMeshes = farMeshes.ToArray();
        AddSuspension(truck, key, hubs);
        return model;
    }

    private static ModelMeshes Meshes(ModelKey key)
    {
        if (!Cache.TryGetValue(key, out var meshes))
        {
            meshes = BuildMeshes(key);
            Cache[key] = meshes;
        }

        return meshes;
    }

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

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    private static ModelMeshes BuildMeshes(ModelKey key)
    {
        var look = key.Look;
        var paint = Color.TryParseHex(look.Paint, out var p) ? p : new Color(0.95f, 0.42f, 0.08f);
        var trim = Color.TryParseHex(look.Trim, out var t) ? t : Color.White;
        var shape = new BodyShape(key);
        var body = new MeshBuilder { Color = paint };
        var frame = new MeshBuilder { Color = Dark };
        var glass = new MeshBuilder();
        var lamps = new MeshBuilder();

        Chassis(frame, shape);
        var cabin = look.Body switch
        {
            TruckBodyStyle.Muscle => Muscle(body, frame, glass, shape, trim),
            TruckBodyStyle.Buggy => Buggy(body, frame, shape, trim),
            TruckBodyStyle.Armored => Armored(body, frame, glass, shape, trim),
            TruckBodyStyle.Van => Van(body, glass, shape),
            TruckBodyStyle.Hauler => Hauler(body, glass, shape, trim),
            _ => Pickup(body, frame, glass, shape),
        };

        Lamps(lamps, frame, shape, look.Lights, cabin);
        if (look.RollCage || look.Body == TruckBodyStyle.Buggy)
        {
            RollCage(frame, cabin, look.Body == TruckBodyStyle.Buggy ? Steel : Chrome);
        }

        Decals(body, shape, cabin, look.Decal, trim);
        return new ModelMeshes(
            body.ToMesh($"{look.Body} body"),
            frame.ToMesh($"{look.Body} frame"),
            glass.VertexCount > 0 ? glass.ToMesh("Glass") : MeshFactory.Box(Vector3.One * 0.01f),
            lamps.ToMesh("Lamps"),
            key.Detailed ? WheelModel.Build(key.WheelRadius, look.Wheels, trim) : WheelModel.Plain(key.WheelRadius, trim));
    }

    /// <summary>Frame rails, skid plate, flares over the wheels and the two bumpers: every style has them.</summary>
    private static void Chassis(MeshBuilder frame, BodyShape s)
    {
        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, s.MountY + 0.12f, 0f), new Vector3(s.Width * 0.5f, 0.42f, s.Length - 0.5f), 0.08f, segments: 1);
        frame.Color = Steel;
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(frame, new Vector3(side * 0.5f, s.MountY + 0.3f, 0f), new Vector3(0.16f, 0.22f, s.Length - 0.2f), 0.04f, segments: 1);
        }

        frame.Color = Dark;
        foreach (var z in new[] { -s.HalfBase, s.HalfBase })
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Flares sit over the tyres.
                var centre = new Vector3(side * s.HalfTrack, s.Base + 0.02f, z);
                ModelKit.RoundedBox(frame, centre, new Vector3(s.WheelRadius * 1.2f, 0.14f, s.WheelRadius * 1.9f), 0.06f, 0.9f, segments: 1);
            }
        }

        for (int end = -1; end <= 1; end += 2)
        {
            var bumper = new Vector3(0f, s.Base - 0.06f, end * ((s.Length / 2f) + 0.12f));
            ModelKit.RoundedBox(frame, bumper, new Vector3(s.Width + 0.3f, 0.26f, 0.3f), 0.1f, segments: 1);
            frame.Color = Chrome;
            for (int side = -1; side <= 1; side += 2)
            {
                ModelKit.Tube(frame, bumper + new Vector3(side * s.Width * 0.3f, 0.1f, 0f), bumper + new Vector3(side * s.Width * 0.3f, 0.35f, end * 0.05f), 0.04f, smooth: false);
            }

            frame.Color = Dark;
        }
    }

    private static Cabin Pickup(MeshBuilder body, MeshBuilder frame, MeshBuilder glass, BodyShape s)
    {
        Tub(body, s, 0.16f);
        var cab = s.Cabin(0.8f);
        CabWithGlass(body, glass, cab, 0.18f);

        // The open bed: side rails and a tailgate over the tub, the floor a shade darker.
        float bedFront = cab.Centre.Z + (cab.Size.Z / 2f) + 0.05f;
        float bedLength = (s.Length / 2f) - bedFront;
        float deck = s.Deck;
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(body, new Vector3(side * ((s.Width / 2f) - 0.07f), deck + 0.15f, bedFront + (bedLength / 2f)), new Vector3(0.14f, 0.3f, bedLength), 0.05f, segments: 2);
        }

        ModelKit.RoundedBox(body, new Vector3(0f, deck + 0.15f, (s.Length / 2f) - 0.07f), new Vector3(s.Width, 0.3f, 0.14f), 0.05f, segments: 2);
        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.01f, bedFront + (bedLength / 2f)), new Vector3(s.Width - 0.3f, 0.04f, bedLength - 0.2f), 0.015f, segments: 1);
        Grille(frame, s);
        Stacks(frame, s, bedFront + 0.2f, deck, deck + 1.25f);
        return cab;
    }

    private static Cabin Muscle(MeshBuilder body, MeshBuilder frame, MeshBuilder glass, BodyShape s, Color trim)
    {
        Tub(body, s, 0.2f);
        float deck = s.Deck;
        var cab = s.Cabin(0.7f);
        CabWithGlass(body, glass, cab, 0.24f);

        // A scoop on the long hood and a wing on struts at the tail.
        body.Color = trim;
        ModelKit.RoundedBox(body, new Vector3(0f, deck + 0.06f, -s.Length * 0.26f), new Vector3(0.7f, 0.16f, 0.9f), 0.06f, 0.8f);
        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.1f, (-s.Length * 0.26f) - 0.44f), new Vector3(0.5f, 0.08f, 0.04f), 0.015f, segments: 1);
        float tail = (s.Length / 2f) - 0.25f;
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(frame, new Vector3(side * (s.Width * 0.32f), deck + 0.2f, tail), new Vector3(0.06f, 0.4f, 0.2f), 0.02f, segments: 1);
        }

        body.Color = trim;
        ModelKit.RoundedBox(body, new Vector3(0f, deck + 0.42f, tail + 0.05f), new Vector3(s.Width + 0.1f, 0.07f, 0.45f), 0.03f);
        body.Color = Dark;
        Grille(frame, s);
        Stacks(frame, s, (s.Length / 2f) - 0.7f, deck, deck + 0.7f);
        return cab;
    }

    private static Cabin Buggy(MeshBuilder body, MeshBuilder frame, BodyShape s, Color trim)
    {
        float deck = s.Deck;

        // Floor pan, nose cone, side pods, a seat and the engine out in the open.
        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, s.Base + 0.08f, 0f), new Vector3(s.Width * 0.8f, 0.16f, s.Length * 0.85f), 0.06f, segments: 1);
        body.Color = body.Color;
        ModelKit.RoundedBox(body, new Vector3(0f, s.Base + 0.25f, -s.Length * 0.33f), new Vector3(s.Width * 0.72f, 0.4f, s.Length * 0.34f), 0.16f, 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(body, new Vector3(side * ((s.Width / 2f) - 0.18f), s.Base + 0.22f, 0.1f), new Vector3(0.36f, 0.34f, s.Length * 0.42f), 0.14f);
        }

        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.22f, 0.05f), new Vector3(0.7f, 0.3f, 0.6f), 0.1f, segments: 1);
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.55f, 0.38f), new Vector3(0.7f, 0.7f, 0.16f), 0.07f, segments: 1);
        frame.Color = Steel;
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.28f, s.Length * 0.34f), new Vector3(0.9f, 0.55f, 0.9f), 0.08f, segments: 1);
        frame.Color = trim;
        ModelKit.RoundedBox(frame, new Vector3(0f, deck + 0.62f, s.Length * 0.34f), new Vector3(0.6f, 0.16f, 0.7f), 0.05f, segments: 1);
        Stacks(frame, s, (s.Length * 0.34f) + 0.2f, deck + 0.3f, deck + 1.1f);
        return s.Cabin(0.85f);
    }

    private static Cabin Armored(MeshBuilder body, MeshBuilder frame, MeshBuilder glass, BodyShape s, Color trim)
    {
        Tub(body, s, 0.07f);
        float deck = s.Deck;
        var cab = s.Cabin(0.82f);
        ModelKit.RoundedBox(body, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.08f, cab.TopScale, segments: 2);

        // Vision slits instead of windows.
        float front = cab.Centre.Z - (cab.Size.Z / 2f);
        ModelKit.RoundedBox(glass, new Vector3(0f, deck + 0.55f, front + 0.03f), new Vector3(s.Width * 0.62f, 0.12f, 0.1f), 0.02f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(glass, new Vector3(side * ((cab.Size.X * 0.5f * 0.92f) - 0.01f), deck + 0.55f, cab.Centre.Z - 0.3f), new Vector3(0.06f, 0.1f, 0.8f), 0.02f, segments: 1);
        }

        // A ram plate leaning forward over the bumper, with bolts.
        frame.Color = trim;
        var plate = new Vector3(0f, s.Base + 0.25f, (-s.Length / 2f) - 0.28f);
        ModelKit.RoundedBox(frame, plate, new Vector3(s.Width + 0.2f, 0.62f, 0.12f), 0.04f, segments: 1);
        frame.Color = Steel;
        for (int i = -2; i <= 2; i++)
        {
            ModelKit.Disc(frame, plate + new Vector3(i * s.Width * 0.2f, 0.18f, -0.07f), -Vector3.UnitZ, 0.05f, 0.04f);
        }

        Stacks(frame, s, cab.Centre.Z + (cab.Size.Z / 2f) - 0.2f, deck, deck + 1.1f);
        return cab;
    }

    private static Cabin Van(MeshBuilder body, MeshBuilder glass, BodyShape s)
    {
        Tub(body, s, 0.16f);
        float deck = s.Deck;
        var cab = s.Cabin(0.94f);
        float length = cab.Size.Z;
        ModelKit.RoundedBox(body, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.22f, cab.TopScale);

        // Windscreen and a band of side windows along the front third.
        float front = cab.Centre.Z - (length / 2f);
        ModelKit.RoundedBox(glass, new Vector3(0f, deck + 0.7f, front + 0.02f), new Vector3(s.Width * 0.82f, 0.42f, 0.1f), 0.05f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((cab.Size.X / 2f * 0.97f) - 0.005f);
            ModelKit.RoundedBox(glass, new Vector3(x, deck + 0.7f, front + 0.75f), new Vector3(0.05f, 0.36f, 1.1f), 0.04f, segments: 1);

            // Rear doors: two small windows and a dark seam.
            ModelKit.RoundedBox(glass, new Vector3(side * cab.Size.X * 0.22f, deck + 0.72f, cab.Centre.Z + (length / 2f) - 0.02f), new Vector3(cab.Size.X * 0.32f, 0.3f, 0.08f), 0.03f, segments: 1);
        }

        ModelKit.RoundedBox(glass, new Vector3(0f, deck + 0.5f, cab.Centre.Z + (length / 2f) - 0.01f), new Vector3(0.03f, cab.Size.Y * 0.85f, 0.06f), 0.01f, segments: 1);
        return cab;
    }

    private static Cabin Hauler(MeshBuilder body, MeshBuilder glass, BodyShape s, Color trim)
    {
        Tub(body, s, 0.12f);
        float deck = s.Deck;
        float front = -s.Length / 2f;
        var cab = s.Cabin(0.92f);
        ModelKit.RoundedBox(body, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, 0.2f, cab.TopScale);
        ModelKit.RoundedBox(glass, new Vector3(0f, deck + 0.68f, front + 0.06f), new Vector3(s.Width * 0.8f, 0.4f, 0.1f), 0.05f, segments: 1);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.RoundedBox(glass, new Vector3(side * ((cab.Size.X / 2f * 0.96f) - 0.01f), deck + 0.68f, cab.Centre.Z - 0.1f), new Vector3(0.05f, 0.36f, 0.8f), 0.04f, segments: 1);
        }

        // The load box behind, in the trim colour with ribs.
        var boxLength = s.Length - 1.65f;
        var box = new Vector3(0f, deck + 0.62f, (s.Length / 2f) - (boxLength / 2f));
        body.Color = trim;
        ModelKit.RoundedBox(body, box, new Vector3(s.Width + 0.04f, 1.24f, boxLength), 0.08f, segments: 2);
        body.Color = ModelKit.Shade(trim, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float z = box.Z - (boxLength / 2f) + ((i + 0.5f) * boxLength / 4f);
            ModelKit.RoundedBox(body, new Vector3(0f, box.Y, z), new Vector3(s.Width + 0.1f, 1.26f, 0.08f), 0.03f, segments: 1);
        }

        return cab;
    }

    /// <summary>The lower body every style stands on: the hull's chassis box above the flares.</summary>
    private static void Tub(MeshBuilder body, BodyShape s, float radius) =>
        ModelKit.RoundedBox(body, new Vector3(0f, (s.Base + s.Deck) / 2f, 0f), new Vector3(s.Width, s.TubHeight, s.Length), radius);

    /// <summary>A cab narrowing to its roof, with a band of glass set into it at window height.</summary>
    private static void CabWithGlass(MeshBuilder body, MeshBuilder glass, Cabin cab, float radius)
    {
        ModelKit.RoundedBox(body, cab.Centre + new Vector3(0f, cab.Size.Y / 2f, 0f), cab.Size, radius, cab.TopScale);
        float low = cab.Size.Y * 0.32f;
        float high = cab.Size.Y * 0.86f;
        float WidthAt(float h) => 1f + ((cab.TopScale - 1f) * h / cab.Size.Y);
        var size = new Vector3((cab.Size.X * WidthAt(low)) + 0.03f, high - low, (cab.Size.Z * WidthAt(low)) + 0.03f);
        ModelKit.RoundedBox(glass, cab.Centre + new Vector3(0f, (low + high) / 2f, 0f), size, radius * 0.5f, WidthAt(high) / WidthAt(low), segments: 2);
    }

    private static void Grille(MeshBuilder frame, BodyShape s)
    {
        float tubHeight = s.TubHeight;
        frame.Color = Dark;
        ModelKit.RoundedBox(frame, new Vector3(0f, s.Base + (tubHeight * 0.5f), (-s.Length / 2f) - 0.01f), new Vector3(s.Width * 0.5f, tubHeight * 0.5f, 0.06f), 0.02f, segments: 1);
    }

    private static void Stacks(MeshBuilder frame, BodyShape s, float z, float from, float to)
    {
        frame.Color = Chrome;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((s.Width / 2f) - 0.28f);
            ModelKit.Tube(frame, new Vector3(x, from, z), new Vector3(x, to, z), 0.08f);
            frame.Color = Dark;
            ModelKit.Tube(frame, new Vector3(x, to - 0.02f, z), new Vector3(x, to + 0.02f, z), 0.085f);
            frame.Color = Chrome;
        }
    }

    private static void Lamps(MeshBuilder lamps, MeshBuilder frame, BodyShape s, LightStyle style, Cabin cabin)
    {
        float front = (-s.Length / 2f) - 0.02f;
        float rear = (s.Length / 2f) + 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.Color = HeadLamp;
            ModelKit.Disc(lamps, new Vector3(side * s.Width * 0.36f, s.Base + 0.36f, front), -Vector3.UnitZ, 0.13f, 0.05f);
            lamps.Color = Amber;
            ModelKit.RoundedBox(lamps, new Vector3(side * s.Width * 0.44f, s.Base + 0.16f, front), new Vector3(0.16f, 0.08f, 0.05f), 0.02f, segments: 1);
            lamps.Color = TailLamp;
            ModelKit.RoundedBox(lamps, new Vector3(side * s.Width * 0.38f, s.Base + 0.38f, rear), new Vector3(0.3f, 0.14f, 0.05f), 0.03f, segments: 1);
        }

        var roof = cabin.Centre + new Vector3(0f, cabin.Size.Y, 0f);
        float roofHalfDepth = cabin.Size.Z * cabin.TopScale / 2f;
        float roofHalfWidth = cabin.Size.X * cabin.TopScale / 2f;
        switch (style)
        {
            case LightStyle.RoofBar:
                frame.Color = Dark;
                ModelKit.RoundedBox(frame, roof + new Vector3(0f, 0.08f, -roofHalfDepth + 0.2f), new Vector3(roofHalfWidth * 1.8f, 0.14f, 0.22f), 0.05f, segments: 1);
                lamps.Color = Amber;
                ModelKit.RoundedBox(lamps, roof + new Vector3(0f, 0.08f, -roofHalfDepth + 0.085f), new Vector3(roofHalfWidth * 1.65f, 0.09f, 0.03f), 0.015f, segments: 1);
                break;
            case LightStyle.Pods:
                for (int i = 0; i < 4; i++)
                {
                    float x = (i - 1.5f) * roofHalfWidth * 0.5f;
                    var pod = roof + new Vector3(x, 0.12f, -roofHalfDepth + 0.18f);
                    frame.Color = Dark;
                    ModelKit.Disc(frame, pod, -Vector3.UnitZ, 0.12f, 0.16f);
                    lamps.Color = HeadLamp;
                    ModelKit.Disc(lamps, pod - new Vector3(0f, 0f, 0.085f), -Vector3.UnitZ, 0.095f, 0.02f);
                }

                break;
        }
    }

    /// <summary>Hoops over the cabin, joined along the roof with a diagonal brace, in the given tube colour.</summary>
    private static void RollCage(MeshBuilder frame, Cabin cabin, Color tubes)
    {
        frame.Color = tubes;
        const float R = 0.055f;
        float x0 = (cabin.Size.X / 2f) + 0.06f;
        float x1 = (cabin.Size.X * cabin.TopScale / 2f) + 0.04f;
        float y0 = cabin.Centre.Y + 0.05f;
        float y1 = cabin.Centre.Y + cabin.Size.Y + 0.08f;
        float zf = cabin.Centre.Z - (cabin.Size.Z / 2f) - 0.04f;
        float zr = cabin.Centre.Z + (cabin.Size.Z / 2f) + 0.04f;
        float zf1 = cabin.Centre.Z - (cabin.Size.Z * cabin.TopScale / 2f);
        float zr1 = cabin.Centre.Z + (cabin.Size.Z * cabin.TopScale / 2f);
        foreach (var (zLow, zHigh) in new[] { (zf, zf1), (zr, zr1) })
        {
            var a = new Vector3(-x0, y0, zLow);
            var b = new Vector3(-x1, y1, zHigh);
            var c = new Vector3(x1, y1, zHigh);
            var d = new Vector3(x0, y0, zLow);
            ModelKit.Tube(frame, a, b, R, smooth: false);
            ModelKit.Tube(frame, b, c, R, smooth: false);
            ModelKit.Tube(frame, c, d, R, smooth: false);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            ModelKit.Tube(frame, new Vector3(side * x1, y1, zf1), new Vector3(side * x1, y1, zr1), R, smooth: false);
            ModelKit.Tube(frame, new Vector3(side * x0, y0 + 0.35f, zf), new Vector3(side * x0, y0 + 0.35f, zr), R, smooth: false);
        }

        ModelKit.Tube(frame, new Vector3(-x1, y1, zr1), new Vector3(x0, y0, zr), R, smooth: false);
    }

    private static void Decals(MeshBuilder body, BodyShape s, Cabin cabin, DecalStyle decal, Color trim)
    {
        switch (decal)
        {
            case DecalStyle.Stripes:
                body.Color = trim;
                float hoodTop = cabin.Centre.Y + 0.008f;
                float hoodLength = cabin.Centre.Z - (cabin.Size.Z / 2f) + (s.Length / 2f);
                float roofDepth = cabin.Size.Z * cabin.TopScale;
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = side * 0.2f;
                    ModelKit.RoundedBox(body, new Vector3(x, hoodTop, (-s.Length / 2f) + (hoodLength / 2f)), new Vector3(0.22f, 0.02f, hoodLength - 0.1f), 0.008f, segments: 1);
                    ModelKit.RoundedBox(body, new Vector3(x, cabin.Centre.Y + cabin.Size.Y + 0.008f, cabin.Centre.Z), new Vector3(0.22f, 0.02f, roofDepth - 0.25f), 0.008f, segments: 1);
                }

                break;
            case DecalStyle.Flames:
                for (int side = -1; side <= 1; side += 2)
                {
                    Flames(body, s, side);
                }

                break;
            case DecalStyle.Checker:
                for (int side = -1; side <= 1; side += 2)
                {
                    Checker(body, s, side, trim);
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

    /// <summary>What a set of meshes is built for; <c>Detailed</c> false is the plainer set shown from afar.</summary>
    private readonly record struct ModelKey(TruckLook Look, TruckHullBoxes Hull, float HalfTrack, float HalfBase, float MountY, float WheelRadius, bool Detailed);

    private sealed record ModelMeshes(Mesh Paint, Mesh Frame, Mesh Glass, Mesh Lamps, Mesh Wheel);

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
            Width = key.Hull.Chassis.Size.X;
            Length = key.Hull.Chassis.Size.Z;
            Base = key.Hull.TubBottom;
            Deck = key.Hull.Deck;
            Cab = key.Hull.Cab;
        }

        public float HalfTrack { get; }

        public float HalfBase { get; }

        public float MountY { get; }

        public float WheelRadius { get; }

        /// <summary>Width of the tub (the chassis box).</summary>
        public float Width { get; }

        public float Length { get; }

        /// <summary>Height of the tub's underside, clear of the tyres at normal ride.</summary>
        public float Base { get; }

        /// <summary>Height of the tub's top.</summary>
        public float Deck { get; }

        public float TubHeight => Deck - Base;

        /// <summary>The cab box of the hull.</summary>
        public HullBox Cab { get; }

        /// <summary>The cabin drawn in the hull's cab box, narrowing to <paramref name="topScale"/> at the roof.</summary>
        public Cabin Cabin(float topScale) =>
            new(new Vector3(Cab.Center.X, Deck, Cab.Center.Z), new Vector3(Cab.Size.X, Cab.Size.Y - BodyHulls.RoofRoom, Cab.Size.Z), topScale);
    }
}
