/*
 * Fills the scene being loaded with a fixed display for judging the renderer by eye. Build is the
 * entry point: it sets the fog, places the camera and sun, calls the helpers for ground, turntable
 * and pedestals, then adds two particle emitters. The helpers share only the palette colour and
 * the Renderer shortcut, and the class keeps no reference to what it creates. Nothing here runs
 * per frame; later motion comes from the Spinner components and the repeated Play calls.
 */
using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// A look-development stage for the renderer: a toy monster truck on a turntable, the primitive
/// shapes on pedestals, tiled ground, a warm sun, soft fog, exhaust smoke and a repeating blast.
/// Everything spins so shading can be judged from every side.
/// </summary>
internal static class ShowroomScene
{
    public const string Name = "showroom";

    private static readonly Color Cream = new(0.96f, 0.9f, 0.76f);

    /// <summary>Builds the scene into the scene being loaded.</summary>
    public static void Build()
    {
        // These are the shared current settings, not a copy owned by this scene. The stage lies
        // within about 21 m of the camera, so fog from 35 m leaves it clear, while the ground's
        // far edge, over 130 m ahead, is past the 110 m end and hidden.
        var settings = RenderSettings.Current;
        settings.FogEnabled = true;
        settings.FogStart = 35f;
        settings.FogEnd = 110f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 5.2f, 12.5f);
        // Aim only after the position is set, because the direction is worked out from where the
        // camera stands; here it looks down about 18 degrees.
        camera.Transform.LookAt(new Vector3(0f, 1.1f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        // From the upper left and a little behind the camera: three tones on every box, shadows to the right.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.55f, -0.75f, -0.4f));
        sun.Intensity = 1.05f;

        BuildGround();
        BuildTurntable();
        BuildShapes();

        var blast = SceneFactory.CreateObject(null, "Blast", new Vector3(6.5f, 0.6f, -6f)).AddComponent<ParticleSystem>();
        blast.Kind = ParticleKind.Explosion;
        // The method is passed by name, so nameof keeps the call in step if Play is renamed.
        blast.InvokeRepeating(nameof(ParticleSystem.Play), 1.5f, 2.5f);
        var sparks = SceneFactory.CreateObject(null, "Sparks", new Vector3(-6.5f, 0.4f, -5f)).AddComponent<ParticleSystem>();
        sparks.Kind = ParticleKind.Sparks;
        sparks.Settings.Direction = Vector3.UnitY;
        sparks.InvokeRepeating(nameof(ParticleSystem.Play), 0.5f, 1.2f);
    }

    private static void BuildGround()
    {
        var ground = SceneFactory.CreateObject(null, "Ground", Vector3.Zero).AddComponent<MeshRenderer>();
        ground.Mesh = MeshFactory.Plane(240f, 240f);
        // The ground only receives shadows: with this off, the shadow map's gather step skips it.
        ground.CastShadows = false;
        ground.Material = new Material(Color.White, "Ground")
        {
            MainTexture = CheckerTexture(new Color(0.48f, 0.68f, 0.36f), new Color(0.44f, 0.63f, 0.33f)),
            TextureScale = new Vector2(60f, 60f),
            Smoothness = 0f,
        };
    }

    private static void BuildTurntable()
    {
        var disc = SceneFactory.CreateObject(null, "Turntable", new Vector3(0f, 0.12f, 0f));
        Renderer(disc, MeshFactory.Cylinder(3.4f, 0.24f, 48), new Color(0.93f, 0.93f, 0.96f), 0.6f);
        disc.AddComponent<Spinner>().DegreesPerSecond = 18f;

        // Parented to the disc, so the truck and its exhaust smoke turn with it without a Spinner
        // of their own.
        var truck = ToyTruck.Build(disc.Transform, wheelSegments: 28);
        truck.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        // Height of the disc's top: centre at 0.12 plus half of its 0.24 thickness. Change it
        // together with the disc.
        truck.GetComponent<BlobShadow>()!.SurfaceHeight = 0.24f;
        var exhaust = truck.Transform.Find("Exhaust")!;
        var smoke = SceneFactory.CreateObject(exhaust, "Smoke", new Vector3(0f, 0.5f, 0f)).AddComponent<ParticleSystem>();
        smoke.Kind = ParticleKind.Smoke;
    }

    private static void BuildShapes()
    {
        var shapes = new (string Name, Mesh Mesh, Color Color, float Gloss)[]
        {
            ("Sphere", MeshFactory.Sphere(0.8f, 16, 32), new Color(1f, 0.78f, 0.1f), 0.8f),
            ("Capsule", MeshFactory.Capsule(0.5f, 1.8f), new Color(0.15f, 0.7f, 0.95f), 0.6f),
            ("Cylinder", MeshFactory.Cylinder(0.65f, 1.4f, 32), new Color(0.62f, 0.3f, 0.9f), 0.5f),
            ("Ramp", MeshFactory.Wedge(new Vector3(1.6f, 1f, 2f)), new Color(1f, 0.5f, 0.1f), 0.2f),
            ("Crate", MeshFactory.BeveledBox(new Vector3(1.3f, 1.3f, 1.3f), 0.15f), new Color(0.2f, 0.8f, 0.35f), 0.4f),
            ("Block", MeshFactory.Box(1.2f, 1.2f, 1.2f), new Color(0.95f, 0.3f, 0.55f), 0.4f),
        };

        for (var i = 0; i < shapes.Length; i++)
        {
            // Spreads the shapes over an arc behind the turntable, from 27 to 153 degrees, so the
            // first entry stands at the right (x about 6.7) and the last at the left. Dividing by
            // Length - 1 needs at least two entries; a single one would give NaN positions.
            var angle = MathF.PI * (0.15f + (0.7f * i / (shapes.Length - 1)));
            var position = new Vector3(MathF.Cos(angle) * 7.5f, 0f, -MathF.Sin(angle) * 6f);
            var pedestal = SceneFactory.CreateObject(null, shapes[i].Name + " Pedestal", position + new Vector3(0f, 0.3f, 0f));
            Renderer(pedestal, MeshFactory.BeveledBox(new Vector3(1.9f, 0.6f, 1.9f), 0.12f), Cream, 0.2f);
            // Pedestal top at 0.6, plus half the mesh height, plus a 0.05 gap. The 1.2 high block
            // is centred at 1.25, so its underside hovers at 0.65.
            var shape = SceneFactory.CreateObject(null, shapes[i].Name, position + new Vector3(0f, 0.6f + (shapes[i].Mesh.Bounds.Size.Y * 0.5f) + 0.05f, 0f));
            Renderer(shape, shapes[i].Mesh, shapes[i].Color, shapes[i].Gloss);
            var shadow = shape.AddComponent<BlobShadow>();
            shadow.Size = new Vector2(1.7f, 1.7f);
            shadow.SurfaceHeight = 0.6f;
            shape.AddComponent<Spinner>().DegreesPerSecond = 25f + (i * 7f);
        }
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Color color, float smoothness) =>
        go.AddMesh(mesh, new Material(color, go.Name) { Smoothness = smoothness });

    private static Texture2D CheckerTexture(Color a, Color b)
    {
        const int Size = 64;
        var texture = new Texture2D(Size, Size, "Ground Tiles");
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Two tones plus a faint groove along the tile edges.
                var edge = x == 0 || y == 0 ? 0.9f : 1f;
                // Integer division splits the texture into four 32-pixel squares: (40, 10) gives 1
                // + 0, odd, so b; (40, 40) gives 1 + 1, even, so a.
                var c = ((x / 32) + (y / 32)) % 2 == 0 ? a : b;
                texture.SetPixel(x, y, new Color(c.R * edge, c.G * edge, c.B * edge));
            }
        }

        return texture;
    }
}
