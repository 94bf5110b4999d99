/*
 * Renders small scenes with the raylib renderer and checks the result in two ways: by reading
 * pixels from the finished window and by comparing the counters in LastFrame. The constructor ties
 * a headless host to the renderer and stages a camera and a sun; a test then adds its own objects,
 * advances with Frames or Capture, and asserts. Window and GPU work goes through
 * SharedTestWindow.Run, while the captured image is read and unloaded directly. With no display
 * the host and renderer stay null, so a test must pass its Skip check before it touches them.
 */
using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Tests.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Crashfield.Engine.Rendering.Color;
using Material = Crashfield.Engine.Rendering.Material;
using Mesh = Crashfield.Engine.Rendering.Mesh;
using Texture2D = Crashfield.Engine.Rendering.Texture2D;

namespace Crashfield.Tests.Rendering;

/// <summary>
/// The raylib renderer in a real (hidden) window: what lands on which pixel, and which GPU uploads
/// happen. Needs a display (xvfb-run); skipped without one.
/// </summary>
public sealed class RaylibSceneRendererTests : IDisposable
{
    private const int Width = SharedTestWindow.Width;
    private const int Height = SharedTestWindow.Height;
    /// <summary>
    /// Null only when there is no display, which is why the tests use the null-forgiving operator
    /// after their Skip check.
    /// </summary>
    private readonly HeadlessHost? _host;
    private readonly RaylibSceneRenderer? _renderer;

    public RaylibSceneRendererTests()
    {
        if (!HasDisplay)
        {
            return;
        }

        _host = new HeadlessHost();
        _renderer = SharedTestWindow.Run(() => new RaylibSceneRenderer());
        // Leaves the raylib frame open on purpose: the overlay callback below ends it, so the two
        // must stay paired and run in this order.
        _host.Draw = () =>
        {
            BeginDrawing();
            _renderer.Draw(_host.Runtime, Width, Height);
        };
        _host.Driver.DrawOverlay = EndDrawing;
        // Stages no meshes, so the mesh counts asserted in the tests come from the boxes they add
        // themselves.
        Stage();
    }

    /// <summary>
    /// An empty DISPLAY counts as no display, just like a missing one.
    /// </summary>
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public void Dispose()
    {
        // Nothing was created without a display, and Dispose still runs after a skipped test.
        if (_renderer is null)
        {
            return;
        }

        SharedTestWindow.Run(_renderer.Dispose);
        _host!.Dispose();
    }

    /// <summary>
    /// Projects the box's position with the camera's own maths and expects red there, so camera and
    /// renderer must agree on the projection. The cases put the box off centre, where a flipped
    /// axis would show.
    /// </summary>
    [SkippableTheory]
    [InlineData(3f, 0f, -10f, false)]
    [InlineData(-2f, 1.5f, -8f, false)]
    [InlineData(1f, -1f, -6f, true)]
    public void Draw_UnlitBox_LandsWhereTheCameraProjectsIt(float x, float y, float z, bool mirrored)
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var box = NewBox(new Vector3(x, y, z), new Material(Color.Red) { Unlit = true });
        if (mirrored)
        {
            // A negative scale on one axis reverses the winding of the triangles, which the
            // renderer has to cope with to keep the box on screen.
            box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        var image = Capture();

        var at = Camera.Main!.WorldToScreenPoint(box.Transform.Position, Width, Height);
        Assert.Equal((255, 0, 0), Pixel(image, (int)at.X, (int)at.Y));
        // Samples the blue background 60 pixels right and down of the centre. If that row would
        // fall below the window, row 2 near the top is read instead.
        Assert.Equal((0, 0, 255), Pixel(image, (int)at.X + 60, (int)at.Y + 60 > Height - 1 ? 2 : (int)at.Y + 60));
        UnloadImage(image);
    }

    [SkippableFact]
    public void Draw_SkyTowardsTheSun_ShowsAHotDiscFadingIntoTheSky()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var towardsSun = Vector3.Normalize(new Vector3(0f, 0.5f, -1f));
        // A light's Forward is the way its light travels, so the direction towards the sun is its
        // negation.
        EngineObject.FindObjectOfType<Light>()!.Transform.Forward = -towardsSun;
        var camera = Camera.Main!;
        camera.ClearFlags = CameraClearFlags.Sky;
        // Looking straight at the sun puts the disc in the middle of the window, where the first
        // sample is taken.
        camera.Transform.Forward = towardsSun;

        var image = Capture();

        var sun = Pixel(image, Width / 2, Height / 2);
        var aside = Pixel(image, (Width / 2) + 100, Height / 2);
        Assert.True(sun.R > 235 && sun.G > 235, $"the sun is {sun}");
        // Comparing with the disc instead of a fixed colour proves the falloff: 100 pixels aside,
        // red must be more than 40 levels lower.
        Assert.True(aside.R < sun.R - 40, $"away from the sun the sky is {aside}, as bright as the sun {sun}");
        UnloadImage(image);
    }

    [SkippableFact]
    public void Draw_SkyBehindABox_LeavesTheBoxAndShowsAroundIt()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var towardsSun = Vector3.Normalize(new Vector3(0f, 0.5f, -1f));
        EngineObject.FindObjectOfType<Light>()!.Transform.Forward = -towardsSun;
        var camera = Camera.Main!;
        camera.ClearFlags = CameraClearFlags.Sky;
        camera.Transform.Forward = towardsSun;
        // Eight units along the view direction, so the box covers the sun's centre and a sky
        // painted over it would change the red pixel.
        var box = NewBox(towardsSun * 8f, new Material(Color.Red) { Unlit = true });

        var image = Capture();

        var at = camera.WorldToScreenPoint(box.Transform.Position, Width, Height);
        Assert.Equal((255, 0, 0), Pixel(image, (int)at.X, (int)at.Y));
        var beside = Pixel(image, (int)at.X + 120, (int)at.Y);
        // Neither box red nor clear-colour blue, so the sky must have been painted here.
        Assert.True(beside != (255, 0, 0) && beside != (0, 0, 255), $"beside the box the sky is {beside}");
        UnloadImage(image);
    }

    [SkippableTheory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Draw_SkyWithCloudCover_ShowsCloudsOnlyWhenCovered(float cover, bool cloudy)
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var settings = RenderSettings.Current;
        // A uniform white texture gives the same cloud value wherever it is sampled, so the result
        // depends on CloudCover and not on the pixel chosen.
        settings.CloudTexture = new Texture2D(2, 2, Color.White, "Thick clouds");
        settings.CloudCover = cover;
        settings.CloudColor = Color.White;
        EngineObject.FindObjectOfType<Light>()!.Transform.Forward = Vector3.Normalize(new Vector3(0f, -0.3f, 1f));
        var camera = Camera.Main!;
        camera.ClearFlags = CameraClearFlags.Sky;
        // Looks nearly straight up, roughly 85 degrees away from the sun, so its glare does not
        // pass for a bright cloud.
        camera.Transform.Forward = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));

        var image = Capture();

        var overhead = Pixel(image, Width / 2, Height / 2);
        // One threshold serves both cases: red above 150 is required with full cover and forbidden
        // with none.
        Assert.Equal(cloudy, overhead.R > 150);
        UnloadImage(image);
    }

    [SkippableFact]
    public void Draw_ManyBoxesSharingAMaterial_DrawInOneCallEachOwnPlaceAndTint()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        // Material and mesh are single shared instances; separate ones per box would give the
        // renderer no reason to merge the draws.
        var material = new Material(Color.White) { Unlit = true };
        var boxes = new List<MeshRenderer>();
        var mesh = MeshFactory.Box(Vector3.One);
        for (var i = 0; i < 5; i++)
        {
            // Places the boxes at x = -3.2, -1.6, 0, 1.6 and 3.2, tinted green, red, green, red,
            // green.
            var box = NewBox(new Vector3((i - 2) * 1.6f, 0f, -9f), material, mesh);
            box.Tint = i % 2 == 0 ? Color.Green : Color.Red;
            boxes.Add(box);
        }

        var image = Capture();

        // With one call for five boxes, position and tint have to travel per instance, and the
        // pixel checks below show that they do.
        Assert.Equal(1, _renderer!.LastFrame.DrawCalls);
        foreach (var box in boxes)
        {
            var at = Camera.Main!.WorldToScreenPoint(box.Transform.Position, Width, Height);
            Assert.Equal(box.Tint == Color.Green ? (0, 255, 0) : (255, 0, 0), Pixel(image, (int)at.X, (int)at.Y));
        }

        UnloadImage(image);
    }

    /// <summary>
    /// The upload counters are running totals, so each stage is checked by its difference from the
    /// one before. That makes the number of frames between the snapshots part of the test.
    /// </summary>
    [SkippableFact]
    public void Draw_DentedMesh_SendsOnlyTheChangedStreams()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var box = NewBox(new Vector3(0f, 0f, -8f), new Material(Color.Orange));
        var mesh = box.MakeMeshUnique()!;
        Frames(2);
        var first = _renderer!.LastFrame;

        // The first edit moves the mesh to dynamic buffers (one rebuild), later edits only stream.
        Dent(mesh);
        Frames(1);
        var second = _renderer.LastFrame;
        Dent(mesh);
        Frames(1);
        var third = _renderer.LastFrame;
        // Three frames without an edit: the last assertion requires that they stream nothing.
        Frames(3);

        Assert.Equal(first.MeshUploads + 1, second.MeshUploads);
        Assert.Equal(second.MeshUploads, third.MeshUploads);
        Assert.Equal(second.MeshStreamUpdates + 2, third.MeshStreamUpdates); // positions and normals
        Assert.Equal(third.MeshStreamUpdates, _renderer.LastFrame.MeshStreamUpdates);
    }

    /// <summary>
    /// The box is drawn before the edit so that the texture is already on the GPU, and the test
    /// sees a second upload and not the first.
    /// </summary>
    [SkippableFact]
    public void Draw_TextureEdited_UploadsItAgainOnce()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var texture = new Texture2D(4, 4, Color.White);
        NewBox(new Vector3(0f, 0f, -8f), new Material(Color.White) { MainTexture = texture, Unlit = true });
        Frames(2);
        var before = _renderer!.LastFrame.TextureUploads;

        texture.Fill(Color.Green);
        var image = Capture();

        // Capture draws two frames, so a rise of exactly one also shows that the second frame did
        // not upload again.
        Assert.Equal(before + 1, _renderer.LastFrame.TextureUploads);
        Assert.Equal((0, 255, 0), Pixel(image, Width / 2, Height / 2));
        UnloadImage(image);
    }

    [SkippableFact]
    public void ReleaseUnusedAssets_DropsGpuMeshesNoLongerDrawn()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var kept = NewBox(new Vector3(-1f, 0f, -8f), new Material(Color.Red));
        var gone = NewBox(new Vector3(1f, 0f, -8f), new Material(Color.Green), MeshFactory.Sphere(0.5f));
        Frames(2);
        Assert.Equal(2, _renderer!.LastFrame.GpuMeshes);

        EngineObject.Destroy(gone.GameObject);
        Frames(1);
        _host!.Runtime.ReleaseUnusedAssets();
        // LastFrame describes a frame already drawn, so one more has to run after the release
        // before the lower count can be read.
        Frames(1);

        Assert.Equal(1, _renderer.LastFrame.GpuMeshes);
        Assert.Equal(1, _renderer.LastFrame.DrawnMeshes);
        Assert.True(kept.IsVisible);
    }

    /// <summary>
    /// The release is requested while the old scene is still loaded, and the box mesh is used by
    /// both scenes. Only the cylinder may cost an upload; had the box been dropped too, the total
    /// would rise by two.
    /// </summary>
    [SkippableFact]
    public void ReleaseUnusedAssets_BeforeASceneLoad_KeepsWhatTheNewSceneDraws()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var shared = MeshFactory.Box(Vector3.One);
        var onlyOld = MeshFactory.Sphere(0.5f);
        var onlyNew = MeshFactory.Cylinder(0.5f, 1f);
        var paint = new Material(Color.Red);
        SceneManager.Register("old", () => Stage(paint, shared, onlyOld));
        SceneManager.Register("new", () => Stage(paint, shared, onlyNew));
        _host!.LoadScene("old");
        Frames(2);
        var uploads = _renderer!.LastFrame.MeshUploads;

        Assets.ReleaseUnused();
        SceneManager.LoadScene("new");
        Frames(3);

        Assert.Equal(uploads + 1, _renderer.LastFrame.MeshUploads);
        // The shared box and the cylinder remain; the sphere that only the old scene used is gone.
        Assert.Equal(2, _renderer.LastFrame.GpuMeshes);
    }

    /// <summary>
    /// The same 0.05 box is drawn at 8 units and culled at 120, fifteen times as far, although it
    /// is straight ahead both times.
    /// </summary>
    [SkippableTheory]
    [InlineData(-8f, true)]
    [InlineData(-120f, false)] // well under a pixel across
    public void Draw_SmallBox_IsDrawnOnlyWhileItCoversPixels(float z, bool drawn)
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        NewBox(new Vector3(0f, 0f, z), new Material(Color.Red), MeshFactory.Box(new Vector3(0.05f)));

        Frames(2);

        Assert.Equal(drawn ? 1 : 0, _renderer!.LastFrame.DrawnMeshes);
        Assert.Equal(drawn ? 0 : 1, _renderer.LastFrame.CulledMeshes);
    }

    /// <summary>
    /// The camera looks along -Z, so z = 8 is behind it. Zero GPU meshes shows that uploading waits
    /// until a mesh is really drawn.
    /// </summary>
    [SkippableFact]
    public void Draw_BoxBehindTheCamera_IsCulledAndNotUploaded()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        NewBox(new Vector3(0f, 0f, 8f), new Material(Color.Red));

        Frames(2);

        Assert.Equal(0, _renderer!.LastFrame.DrawnMeshes);
        Assert.Equal(1, _renderer.LastFrame.CulledMeshes);
        Assert.Equal(0, _renderer.LastFrame.GpuMeshes);
    }

    [SkippableFact]
    public void Draw_SteadyScene_AllocatesNothing()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var material = new Material(Color.Orange);
        for (var i = 0; i < 40; i++)
        {
            // Builds a grid of 8 by 5 boxes. Every third one gets a cloned material, 14 of the 40,
            // so the frame mixes shared and separate materials.
            NewBox(new Vector3((i % 8) - 4f, (i / 8) - 2f, -12f), i % 3 == 0 ? material.Clone() : material).GameObject.AddComponent<BlobShadow>();
        }

        new GameObject("smoke").AddComponent<ParticleSystem>().Kind = ParticleKind.Smoke;
        // Warm-up: first-time uploads, growing buffers and JIT work must be over before the
        // measurement starts.
        Frames(30);

        // The allocation counter covers only the calling thread, so the readings and the drawing
        // sit in one Run call. The renderer is called directly, which keeps the host's own frame
        // work out of the figure.
        var allocated = SharedTestWindow.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                BeginDrawing();
                _renderer!.Draw(_host!.Runtime, Width, Height);
                EndDrawing();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Has no assertions: it passes when neither the second Dispose nor the later Draw throws. It
    /// uses a renderer of its own, apart from the one the fixture disposes.
    /// </summary>
    [SkippableFact]
    public void Dispose_Twice_AndDrawAfterwards_DoNothing()
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        NewBox(new Vector3(0f, 0f, -8f), new Material(Color.Red));
        SharedTestWindow.Run(() =>
        {
            var renderer = new RaylibSceneRenderer();
            BeginDrawing();
            renderer.Draw(_host!.Runtime, Width, Height);
            EndDrawing();

            renderer.Dispose();
            renderer.Dispose();
            BeginDrawing();
            renderer.Draw(_host.Runtime, Width, Height);
            EndDrawing();
        });
    }

    /// <summary>
    /// The box is 8 units away: with a FarDistance of 20 the red near mesh is drawn, with 5 the
    /// green far mesh.
    /// </summary>
    [SkippableTheory]
    [InlineData(20f, 255, 0)]
    [InlineData(5f, 0, 255)]
    public void Draw_RendererWithAFarMesh_DrawsItOnlyBeyondItsDistance(float farDistance, int red, int green)
    {
        Skip.IfNot(HasDisplay, "No display: run under xvfb-run.");
        var box = NewBox(new Vector3(0f, 0f, -8f), new Material(Color.White) { Unlit = true }, Coloured(Color.Red));
        box.FarMesh = Coloured(Color.Green);
        box.FarDistance = farDistance;

        var image = Capture();

        var at = Camera.Main!.WorldToScreenPoint(box.Transform.Position, Width, Height);
        Assert.Equal((red, green, 0), Pixel(image, (int)at.X, (int)at.Y));
        UnloadImage(image);
    }

    /// <summary>
    /// Puts the colour in the vertices, so two meshes under one white unlit material can be told
    /// apart on screen.
    /// </summary>
    private static Mesh Coloured(Color colour)
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var colours = new Color[mesh.VertexCount];
        Array.Fill(colours, colour);
        mesh.SetColors(colours);
        return mesh;
    }

    /// <summary>
    /// Changes positions and, by recalculating them, normals: the two streams that the upload test
    /// counts.
    /// </summary>
    private static void Dent(Mesh mesh)
    {
        mesh.EditVertices()[0] += new Vector3(0.05f, 0f, 0f);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>The camera and sun every test draws with, and a row of <paramref name="meshes"/> in front of the camera.</summary>
    private static void Stage(Material? paint = null, params Mesh[] meshes)
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = new Color(0f, 0f, 1f);
        new GameObject("sun").AddComponent<Light>().Transform.Forward = -Vector3.UnitY;
        for (var i = 0; i < meshes.Length; i++)
        {
            // Puts the first mesh at x = -1 and the next at x = 1. The paint may be null only when
            // no meshes are passed.
            NewBox(new Vector3((i * 2f) - 1f, 0f, -8f), paint!, meshes[i]);
        }
    }

    /// <summary>
    /// Without a mesh argument each call builds a new box mesh, so tests about sharing must pass
    /// one in.
    /// </summary>
    private static MeshRenderer NewBox(Vector3 position, Material material, Mesh? mesh = null) =>
        SceneFactory.CreateMesh(null, "box", mesh ?? MeshFactory.Box(Vector3.One), material, position);

    /// <summary>
    /// Coordinates outside the window are clamped and read the nearest edge pixel instead of
    /// failing.
    /// </summary>
    private static (int R, int G, int B) Pixel(Image image, int x, int y)
    {
        var c = GetImageColor(image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return (c.R, c.G, c.B);
    }

    private void Frames(int count) => SharedTestWindow.Run(() => _host!.RunFrames(count));

    /// <summary>Two frames (the first settles visibility), then the window's pixels.</summary>
    private Image Capture() => SharedTestWindow.Run(() =>
    {
        // Frames enters SharedTestWindow.Run again from inside Run, so Run has to accept nested
        // calls. The caller owns the returned image and must unload it.
        Frames(2);
        return LoadImageFromScreen();
    });
}
