using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;

namespace Crashfield.Game.Content;

/// <summary>
/// The scenery of the three arenas: a walled floor with a few blocks and a ramp, its sun, and the
/// navigation bake over it (an <see cref="ArenaNavigation"/> on the root, baked when the arena is switched
/// on). Returned active; the gameplay scene switches off the arenas not played.
/// </summary>
public static class ArenaScenery
{
    /// <summary>Half the side of an arena's floor inside its walls, metres.</summary>
    public static float HalfSize(int environment) => Layouts[Math.Clamp(environment, 0, Layouts.Length - 1)].HalfSize;

    private const float WallHeight = 4f;
    private const float WallThickness = 2f;

    private sealed record Layout(string Name, float HalfSize, Color Ground, Color Wall, (Vector3 Centre, Vector3 Size)[] Blocks, Color Block);

    private static readonly Layout[] Layouts =
    {
        new("Dust Bowl", 60f, new Color(0.5f, 0.4f, 0.28f), new Color(0.62f, 0.58f, 0.52f),
            new[] { (new Vector3(-18f, 1.5f, -10f), new Vector3(10f, 3f, 3f)), (new Vector3(20f, 1.5f, 12f), new Vector3(3f, 3f, 10f)), (new Vector3(0f, 1f, -30f), new Vector3(4f, 2f, 4f)) },
            new Color(0.75f, 0.45f, 0.2f)),
        new("Steel Yard", 65f, new Color(0.4f, 0.41f, 0.42f), new Color(0.5f, 0.52f, 0.56f),
            new[] { (new Vector3(-25f, 1.5f, 15f), new Vector3(12f, 3f, 3f)), (new Vector3(25f, 1.5f, -15f), new Vector3(12f, 3f, 3f)), (new Vector3(0f, 2f, 0f), new Vector3(3f, 4f, 3f)) },
            new Color(0.2f, 0.45f, 0.75f)),
        new("Snow Pit", 55f, new Color(0.82f, 0.85f, 0.9f), new Color(0.55f, 0.6f, 0.68f),
            new[] { (new Vector3(-15f, 1.5f, -20f), new Vector3(3f, 3f, 12f)), (new Vector3(15f, 1.5f, 20f), new Vector3(3f, 3f, 12f)), (new Vector3(30f, 1f, -30f), new Vector3(4f, 2f, 4f)) },
            new Color(0.6f, 0.25f, 0.3f)),
    };

    /// <summary>The root of arena <paramref name="environment"/>'s scenery (0-2; other values build the first arena).</summary>
    public static GameObject Build(int environment)
    {
        var layout = Layouts[Math.Clamp(environment, 0, Layouts.Length - 1)];
        var root = new GameObject($"Arena {environment} {layout.Name}");
        float half = layout.HalfSize;
        float size = (half * 2f) + (WallThickness * 2f);

        var ground = new GameObject("Ground", root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size + 40f, 1f, size + 40f);
        var surface = new GameObject("Surface", ground.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var floor = surface.AddComponent<MeshRenderer>();
        floor.Mesh = MeshFactory.Plane(size + 40f, size + 40f);
        var dark = new Color(layout.Ground.R * 0.78f, layout.Ground.G * 0.78f, layout.Ground.B * 0.78f);
        floor.Material = new Material(Color.White, "Ground")
        {
            MainTexture = ArenaTextures.PackedDirt(layout.Ground, dark),
            TextureScale = new Vector2((size + 40f) / ArenaTextures.DirtTileMetres),
            Smoothness = 0.1f,
        };

        float wallCentre = half + (WallThickness / 2f);
        SceneFactory.CreateBlock(root.Transform, "Wall", new Vector3(0f, WallHeight / 2f, -wallCentre), new Vector3(size, WallHeight, WallThickness), layout.Wall);
        SceneFactory.CreateBlock(root.Transform, "Wall", new Vector3(0f, WallHeight / 2f, wallCentre), new Vector3(size, WallHeight, WallThickness), layout.Wall);
        SceneFactory.CreateBlock(root.Transform, "Wall", new Vector3(-wallCentre, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, size), layout.Wall);
        SceneFactory.CreateBlock(root.Transform, "Wall", new Vector3(wallCentre, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, size), layout.Wall);
        foreach (var (centre, extent) in layout.Blocks)
        {
            SceneFactory.CreateBlock(root.Transform, "Obstacle", centre, extent, layout.Block);
        }

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f + environment, -0.9f, 0f);
        sun.AddComponent<Light>();

        root.AddComponent<ArenaNavigation>().Settings = new NavMeshBakeSettings
        {
            CellSize = 0.75f,
            AgentRadius = 2.5f,
            BoundsMin = new Vector3(-half, -2f, -half),
            BoundsMax = new Vector3(half, 10f, half),
        };
        return root;
    }
}
