using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;
using Crashfield.Game.Services;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// A walled test arena for driving: ramps with open run-outs, crates and containers, sparks and a crunch on every knock, the player's truck (keyboard, mouse
/// and gamepad through the input action map) with the chase camera, and three computer-driven trucks
/// that chase the player round the obstacles on the navigation mesh baked from the arena's colliders.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>Half the side of the square arena inside its walls, metres.</summary>
    public const float HalfSize = 70f;

    private const float WallHeight = 4f;
    private const float WallThickness = 2f;

    private static readonly Color GroundColour = new(0.42f, 0.37f, 0.3f);
    private static readonly Color WallColour = new(0.62f, 0.62f, 0.6f);
    private static readonly Color RampColour = new(0.75f, 0.55f, 0.2f);

    /// <summary>Static blocks of the arena: centre, size and colour. None stands in a ramp's lane.</summary>
    private static readonly (Vector3 Centre, Vector3 Size, Color Colour)[] Obstacles =
    {
        (new Vector3(-20f, 1.5f, -20f), new Vector3(12f, 3f, 3f), new Color(0.8f, 0.2f, 0.2f)), // containers
        (new Vector3(25f, 1.5f, 15f), new Vector3(3f, 3f, 12f), new Color(0.2f, 0.45f, 0.8f)),
        (new Vector3(0f, 1.5f, 30f), new Vector3(16f, 3f, 3f), new Color(0.2f, 0.65f, 0.3f)),
        (new Vector3(-35f, 1f, 30f), new Vector3(4f, 2f, 4f), new Color(0.55f, 0.4f, 0.25f)), // crates
        (new Vector3(-30f, 1f, 40f), new Vector3(3f, 2f, 3f), new Color(0.55f, 0.4f, 0.25f)),
        (new Vector3(40f, 1f, -35f), new Vector3(4f, 2f, 4f), new Color(0.55f, 0.4f, 0.25f)),
        (new Vector3(10f, 2f, -40f), new Vector3(2.5f, 4f, 2.5f), new Color(0.7f, 0.7f, 0.72f)), // pillars
        (new Vector3(-40f, 2f, -5f), new Vector3(2.5f, 4f, 2.5f), new Color(0.7f, 0.7f, 0.72f)),
        (new Vector3(40f, 2f, 45f), new Vector3(2.5f, 4f, 2.5f), new Color(0.7f, 0.7f, 0.72f)),
    };

    /// <summary>
    /// Ramps: foot position, heading (degrees about up), length, height at the lip. Each sits at the start
    /// of a lane along a wall (with room to drive between ramp and wall), so its run-out is more than 90 m
    /// of open ground.
    /// </summary>
    public static IReadOnlyList<(Vector3 Foot, float Heading, float Length, float Height)> Ramps { get; } = new[]
    {
        (new Vector3(-50f, 0f, 52f), 0f, 14f, 3f),
        (new Vector3(50f, 0f, -35f), 180f, 12f, 2.2f),
        (new Vector3(-40f, 0f, -60f), -90f, 10f, 1.6f),
    };

    /// <summary>Width of every ramp, metres.</summary>
    public const float RampWidth = 9f;

    private static readonly Vector3 PlayerStart = new(0f, 0f, 55f);

    private static readonly Vector3[] ChaserStarts =
    {
        new(-30f, 0f, -42f),
        new(0f, 0f, -48f),
        new(30f, 0f, -42f),
    };

    public static void Build()
    {
        BuildArena();
        new GameObject("Navigation").AddComponent<ArenaNavigation>().Settings = new NavMeshBakeSettings
        {
            CellSize = 0.75f,
            AgentRadius = 2.5f,
            BoundsMin = new Vector3(-HalfSize, -2f, -HalfSize),
            BoundsMax = new Vector3(HalfSize, 10f, HalfSize),
        };

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);
        sun.AddComponent<Light>();

        var design = TruckDesign.MonsterTruck;
        float ride = TruckRig.RideHeight(design);
        var player = TruckFactory.Build("Player truck", PlayerStart + (Vector3.UnitY * ride), Quaternion.Identity, TruckFactory.Paints[0], design);
        player.GameObject.Tag = Constant.Playertag;
        player.GameObject.AddComponent<PlayerTruckInput>().Controls = GameControls.Truck;
        EngineSound(player, 0.6f);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 65f;
        var chase = camera.AddComponent<ChaseCamera>();
        chase.Target = player.Transform;

        // A little higher than the default so the arena ahead shows over the truck's roof.
        chase.Rig.Height = 4.6f;
        chase.Rig.LookHeight = 2f;

        for (int i = 0; i < ChaserStarts.Length; i++)
        {
            var start = ChaserStarts[i] + (Vector3.UnitY * ride);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var chaser = TruckFactory.Build($"Chaser {i + 1}", start, rotation, TruckFactory.Paints[i + 1], design);
            chaser.GameObject.Tag = Constant.Enemytag;
            EngineSound(chaser, 0.25f);
            var driver = chaser.GameObject.AddComponent<AiTruckDriver>();
            driver.PursuitTarget = player.Transform;

            // One comes at the player from the left, one straight, one from the right.
            driver.PursuitOffset = (i - 1) * 8f;
        }
    }

    private static void BuildArena()
    {
        float size = (HalfSize * 2f) + (WallThickness * 2f);
        BuildGround(size + 40f);

        float wallCentre = HalfSize + (WallThickness / 2f);
        var walls = new (Vector3 Centre, Vector3 Size)[]
        {
            (new Vector3(0f, WallHeight / 2f, -wallCentre), new Vector3(size, WallHeight, WallThickness)),
            (new Vector3(0f, WallHeight / 2f, wallCentre), new Vector3(size, WallHeight, WallThickness)),
            (new Vector3(-wallCentre, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, size)),
            (new Vector3(wallCentre, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, size)),
        };
        foreach (var (centre, extent) in walls)
        {
            SceneFactory.CreateBlock(null, "Wall", centre, extent, WallColour);
        }

        foreach (var (centre, extent, colour) in Obstacles)
        {
            SceneFactory.CreateBlock(null, "Obstacle", centre, extent, colour);
        }

        foreach (var (foot, heading, length, height) in Ramps)
        {
            Ramp(foot, heading, length, height);
        }
    }

    /// <summary>
    /// A ramp as a tilted slab rising along its heading from the ground at <paramref name="foot"/> to
    /// <paramref name="height"/> at the lip, where it drops off.
    /// </summary>
    public static GameObject Ramp(Vector3 foot, float heading, float length, float height)
    {
        const float Thickness = 1f;
        const float Width = RampWidth;
        float pitch = MathF.Atan2(height, length);
        float slope = MathF.Sqrt((length * length) + (height * height));
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f));
        var forward = Vector3.Transform(-Vector3.UnitZ, yaw);
        // Tilting about local X raises the -Z (forward) end.
        var rotation = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var centre = foot + (forward * (length / 2f)) + (Vector3.UnitY * ((height / 2f) - (Thickness / 2f * MathF.Cos(pitch))));
        var ramp = SceneFactory.CreateBlock(null, "Ramp", centre, new Vector3(Width, Thickness, slope), RampColour);
        ramp.Transform.Rotation = rotation;
        return ramp.GameObject;
    }

    // A slab for the physics, drawn as a textured plane on its top face.
    private static void BuildGround(float groundSize)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1f, groundSize);
        var surface = new GameObject("Surface", ground.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(groundSize, groundSize);
        var dark = new Color(GroundColour.R * 0.78f, GroundColour.G * 0.78f, GroundColour.B * 0.78f);
        renderer.Material = new Material(Color.White, "Ground")
        {
            MainTexture = ArenaTextures.PackedDirt(GroundColour, dark),
            TextureScale = new Vector2(groundSize / ArenaTextures.DirtTileMetres),
            Smoothness = 0.1f,
        };
    }

    private static void EngineSound(TruckController truck, float volume)
    {
        truck.GameObject.AddComponent<ImpactEffects>();
        var sound = truck.GameObject.AddComponent<AudioSource>();
        sound.Clip = GameClips.EngineHum();
        sound.Loop = true;
        sound.Volume = volume;
    }
}
