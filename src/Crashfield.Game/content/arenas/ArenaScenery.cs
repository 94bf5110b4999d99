using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Arenas;

// The gameplay scene builds arenas by this name: it keeps the content namespace, its parts live in Arenas.
namespace Crashfield.Game.Content;

/// <summary>
/// Builds the scenery of the three arenas: 0 the stadium, 1 the desert quarry, 2 the junkyard.
/// Each root holds the arena's static colliders and visuals, its sun, an <see cref="ArenaAtmosphere"/>
/// that sets sky, clouds, fog and ambient light whenever the root is switched on, and an
/// <see cref="ArenaLayout"/> with its drivable bounds, navigation settings and landmarks, and an
/// <see cref="ArenaNavigation"/> that bakes the navigation mesh over it when it is switched on.
/// Returned active; the gameplay scene switches off the arenas not played.
/// </summary>
public static class ArenaScenery
{
    public const int Count = 3;

    /// <summary>Half the side of arena <paramref name="environment"/>'s drivable square inside its walls, metres.</summary>
    public static float HalfSize(int environment) => Math.Clamp(environment, 0, Count - 1) switch
    {
        1 => QuarryArena.HalfSize,
        2 => JunkyardArena.HalfSize,
        _ => StadiumArena.HalfSize,
    };

    /// <summary>The arena names, index = environment.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Stadium", "Quarry", "Junkyard" };

    /// <summary>
    /// The scenery root of <paramref name="environment"/> (0..2) in the scene being built. Any other
    /// number logs a warning and builds the stadium, so a bad setting never leaves a truck in the void.
    /// </summary>
    /// <summary>Bottom and top of the sky fence, metres: above every wall and cliff top a truck could reach, up to where no blast flings one.</summary>
    public const float SkyFenceBottom = 10f;

    public const float SkyFenceTop = 80f;

    public static GameObject Build(int environment)
    {
        if ((uint)environment >= Count)
        {
            Log.Warning($"There is no arena {environment}; building the stadium instead.");
            environment = 0;
        }

        var root = new GameObject($"Arena {environment} {Names[environment]}");
        var layout = root.AddComponent<ArenaLayout>();
        layout.Environment = environment;
        switch (environment)
        {
            case 1:
                QuarryArena.Build(root.Transform, layout);
                break;
            case 2:
                JunkyardArena.Build(root.Transform, layout);
                break;
            default:
                StadiumArena.Build(root.Transform, layout);
                break;
        }

        SkyFence(root.Transform, layout.HalfSize);
        var atmosphere = root.GetComponent<ArenaAtmosphere>();
        if (atmosphere is not null)
        {
            atmosphere.Clouds = SurfaceTextures.Clouds(100u + (uint)environment);
        }

        layout.Navigation = new NavMeshBakeSettings
        {
            CellSize = 0.75f,
            AgentRadius = 2.5f,
            BoundsMin = new Vector3(-layout.HalfSize - 2f, -8f, -layout.HalfSize - 2f),
            BoundsMax = new Vector3(layout.HalfSize + 2f, 16f, layout.HalfSize + 2f),
        };
        root.AddComponent<ArenaNavigation>().Settings = layout.Navigation;
        return root;
    }

    /// <summary>The arena's sun: a light under its root, so it goes on and off with the arena.</summary>
    internal static Light Sun(Transform root, float yawDegrees, float pitchDegrees, Color color, float intensity)
    {
        var sun = new GameObject("Sun", root);
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * (MathF.PI / 180f), pitchDegrees * (MathF.PI / 180f), 0f);
        var light = sun.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// Invisible walls round the arena's square above its walls and cliffs: a truck flung high by a blast
    /// (or off a terrace) comes down inside, never on a cliff top or beyond, where nothing can reach it.
    /// </summary>
    private static void SkyFence(Transform root, float halfSize)
    {
        const float Thickness = 2f;
        float height = SkyFenceTop - SkyFenceBottom;
        float span = (2f * halfSize) + (2f * Thickness);
        float offset = halfSize + (Thickness / 2f);
        float y = SkyFenceBottom + (height / 2f);
        var fence = new GameObject("Sky Fence", root);
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0f, y, -offset), new Vector3(span, height, Thickness)),
            (new Vector3(0f, y, offset), new Vector3(span, height, Thickness)),
            (new Vector3(-offset, y, 0f), new Vector3(Thickness, height, span)),
            (new Vector3(offset, y, 0f), new Vector3(Thickness, height, span)),
        })
        {
            var side = new GameObject("Sky Fence Side", fence.Transform);
            side.Transform.LocalPosition = centre;
            side.AddComponent<BoxCollider>().Size = size;
        }
    }
}
