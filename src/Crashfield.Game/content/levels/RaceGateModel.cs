using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Levels;

/// <summary>
/// What a race shows the driver: a chequered gantry over the finish line, a chequered strip on the
/// ground, and a glowing beacon over the next marker of the course.
/// </summary>
public static class RaceGateModel
{
    private const float PostHeight = 6f;
    private const float BannerHeight = 1.3f;

    private static readonly Color PostColour = new(0.85f, 0.12f, 0.1f);
    private static readonly Color BeaconColour = new(1f, 0.78f, 0.2f, 0.3f);

    /// <summary>The gantry and the strip across a finish of <paramref name="width"/> metres (along the line's local Z).</summary>
    public static void Build(Transform line, float width)
    {
        var squares = Chequer();
        var chequer = new Material(Color.White, "Finish chequer") { MainTexture = squares, TextureScale = new Vector2(width / 2.5f, 1f), Smoothness = 0.3f };
        var ground = new Material(Color.White, "Finish strip") { MainTexture = squares, TextureScale = new Vector2(1f, width / 1.6f), Smoothness = 0.2f };
        var posts = new Material(PostColour, "Finish post") { Smoothness = 0.5f };
        foreach (float side in new[] { -1f, 1f })
        {
            Part(line, "Finish post", MeshFactory.Cylinder(0.25f, PostHeight, 12), posts, new Vector3(0f, PostHeight / 2f, side * width / 2f));
        }

        Part(line, "Finish banner", MeshFactory.Box(0.2f, BannerHeight, width), chequer, new Vector3(0f, PostHeight - (BannerHeight / 2f), 0f));
        Part(line, "Finish strip", MeshFactory.Plane(1.6f, width), ground, new Vector3(0f, 0.04f, 0f));
    }

    /// <summary>The beacon the course moves to the next marker: a tall, soft column of light.</summary>
    public static Transform Beacon(Transform parent)
    {
        var beacon = new GameObject("Course Beacon", parent);
        Part(beacon.Transform, "Beacon light", MeshFactory.Cylinder(1.4f, 14f, 16),
            new Material(BeaconColour, "Beacon") { Unlit = true, Emission = new Color(0.9f, 0.6f, 0.15f) }, new Vector3(0f, 7f, 0f));
        return beacon.Transform;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>Two rows of black and white squares, 16 pixels each, tiled along the line.</summary>
    private static Texture2D Chequer()
    {
        const int Square = 16;
        var texture = new Texture2D(Square * 2, Square * 2, "Chequer");
        var pixels = texture.EditPixels();
        for (int y = 0; y < Square * 2; y++)
        {
            for (int x = 0; x < Square * 2; x++)
            {
                byte shade = ((x / Square) + (y / Square)) % 2 == 0 ? (byte)240 : (byte)20;
                int i = ((y * Square * 2) + x) * 4;
                pixels[i] = shade;
                pixels[i + 1] = shade;
                pixels[i + 2] = shade;
                pixels[i + 3] = 255;
            }
        }

        return texture;
    }
}
