/*
 * Compares the brightness of chosen ground and slab points in rendered frames to test the sun's
 * shadow map. The constructor connects a headless host to the renderer and stages a ground, a slab
 * and a sun; tests switch DrawShadowMap, capture a frame and read the pixels where world points
 * project. Shadow positions are calculated from the sun's direction, so the scene constants and
 * the sampled points depend on each other. Host, renderer and slab are null without a display, and
 * tests use them only after their Skip check.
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

namespace Crashfield.Tests.Rendering;

/// <summary>
/// The sun's shadow map in a real (hidden) window: a slab held above the ground darkens the ground where the sun
/// throws its shadow, only with the map on, and sunlit faces stay as bright as without it (no self-shadowing).
/// Needs a display (xvfb-run); skipped without one.
/// </summary>
public sealed class ShadowMapTests : IDisposable
{
    private const int Width = SharedTestWindow.Width;
    private const int Height = SharedTestWindow.Height;
    /// <summary>
    /// The way the light travels. Y must stay negative, because the tests divide by -Y to follow a
    /// ray down to the ground at y = 0.
    /// </summary>
    private static readonly Vector3 Sunlight = Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f));
    private static readonly Vector3 SlabCentre = new(0f, 2.5f, 0f);

    // Sunlit ground beside the slab's shadow, seen at much the same angle.
    private static readonly Vector3 OpenGround = new(-3.5f, 0f, 0.5f);
    /// <summary>
    /// These three fields are set together in the constructor, or stay null together when there is
    /// no display.
    /// </summary>
    private readonly HeadlessHost? _host;
    private readonly RaylibSceneRenderer? _renderer;
    private readonly MeshRenderer? _slab;

    public ShadowMapTests()
    {
        if (!GameWindowFixture.HasDisplay)
        {
            return;
        }

        _host = new HeadlessHost();
        _renderer = SharedTestWindow.Run(() => new RaylibSceneRenderer());
        _host.Draw = () =>
        {
            BeginDrawing();
            _renderer.Draw(_host.Runtime, Width, Height);
        };
        // Ends the raylib frame that the Draw callback above opened.
        _host.Driver.DrawOverlay = EndDrawing;
        _slab = Stage();
    }


    public void Dispose()
    {
        if (_renderer is null)
        {
            return;
        }

        SharedTestWindow.Run(_renderer.Dispose);
        _host!.Dispose();
    }

    /// <summary>
    /// Running the same scene with the map off shows that the dark spot comes from the map and not
    /// from shading or the choice of points.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Draw_SlabAboveTheGround_ShadowsTheGroundOnlyWithTheMapOn(bool shadowMap)
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        _renderer!.DrawShadowMap = shadowMap;
        var camera = Camera.Main!;
        // Where the sun's ray through the slab's centre meets the ground.
        var shadowed = SlabCentre + (Sunlight * (SlabCentre.Y / -Sunlight.Y));

        var image = Capture();

        var inShadow = Brightness(image, camera.WorldToScreenPoint(shadowed, Width, Height));
        var inSun = Brightness(image, camera.WorldToScreenPoint(OpenGround, Width, Height));
        if (shadowMap)
        {
            Assert.True(inShadow < inSun * 0.75f, $"the ground under the slab reads {inShadow}, the open ground {inSun}");
        }
        else
        {
            // The two points are seen and lit slightly differently, so up to a tenth of difference
            // is accepted.
            Assert.True(MathF.Abs(inShadow - inSun) < inSun * 0.1f, $"without the map the ground under the slab reads {inShadow}, the open ground {inSun}");
        }

        UnloadImage(image);
    }

    [SkippableFact]
    public void Draw_ShadowMapOn_SunlitFacesStayAsBrightAsWithout()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        var camera = Camera.Main!;
        // Half the slab's thickness, 0.25, lifts the point from the centre to the top face at y =
        // 2.75.
        var slabTop = camera.WorldToScreenPoint(SlabCentre + new Vector3(0.4f, 0.25f, 0.3f), Width, Height);
        var open = camera.WorldToScreenPoint(OpenGround, Width, Height);

        // Taken before DrawShadowMap is set, so it relies on a new renderer starting with the map
        // off.
        var without = Capture();
        _renderer!.DrawShadowMap = true;
        var with = Capture();

        // Allows fewer than 4 of 255 levels in either direction, which self-shadowing on a lit
        // face would exceed.
        Assert.True(MathF.Abs(Brightness(with, slabTop) - Brightness(without, slabTop)) < 4f, "the slab's sunlit top darkened with the map on");
        Assert.True(MathF.Abs(Brightness(with, open) - Brightness(without, open)) < 4f, "open ground darkened with the map on");
        UnloadImage(without);
        UnloadImage(with);
    }

    /// <summary>
    /// Looks at both ends of the move: the new spot must turn dark and the old one must be lit
    /// again.
    /// </summary>
    [SkippableFact]
    public void Draw_CasterStandsThenMoves_ItsShadowGoesWithIt()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        _renderer!.DrawShadowMap = true;
        var camera = Camera.Main!;
        var slab = _slab!;
        var before = camera.WorldToScreenPoint(SlabCentre + (Sunlight * (SlabCentre.Y / -Sunlight.Y)), Width, Height);
        // A while in one place first: nothing of the old shadow may stay behind.
        SharedTestWindow.Run(() => _host!.RunFrames(200));

        // Moves the slab sideways but not in height, so the same ray length still finds its
        // shadow, now at (-3.125, 0, -2.5).
        slab.Transform.Position += new Vector3(-4f, 0f, -3f);
        var image = Capture();

        var after = camera.WorldToScreenPoint(slab.Transform.Position + (Sunlight * (SlabCentre.Y / -Sunlight.Y)), Width, Height);
        // The usual open spot is now close to the moved slab, so the reference is taken on the
        // other side, at (3.5, 0, 0.5).
        var open = Brightness(image, camera.WorldToScreenPoint(OpenGround + new Vector3(7f, 0f, 0f), Width, Height));
        Assert.True(Brightness(image, after) < open * 0.75f, $"no shadow under the slab where it went: {Brightness(image, after)} against {open}");
        Assert.True(Brightness(image, before) > open * 0.9f, $"a shadow stayed where the slab stood: {Brightness(image, before)} against {open}");
        UnloadImage(image);
    }

    [SkippableFact]
    public void Draw_ShadowMapWithStandingAndMovingCasters_AllocatesNothing()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        _renderer!.DrawShadowMap = true;
        var material = new Material(Color.Orange);
        for (var i = 0; i < 40; i++)
        {
            // Unit boxes centred at y = 0.5 stand on the ground. They stay still, while the slab
            // is the caster that moves.
            SceneFactory.CreateMesh(null, "box", MeshFactory.Box(Vector3.One), material, new Vector3((i % 8) - 4f, 0.5f, (i / 8) - 6f))
                .GameObject.AddComponent<BlobShadow>();
        }

        // Lets first-time uploads and buffers settle, so that they do not count as steady
        // allocations.
        SharedTestWindow.Run(() => _host!.RunFrames(60));

        // Both readings and the drawing share one Run call, because the counter covers only the
        // thread that asks.
        var allocated = SharedTestWindow.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                // Shifts the slab a little before each draw, so the measured frames include a
                // moving caster and not just standing ones.
                _slab!.Transform.Position += new Vector3(0.05f, 0f, 0f);
                BeginDrawing();
                _renderer.Draw(_host!.Runtime, Width, Height);
                EndDrawing();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }

    private static MeshRenderer Stage()
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = new Color(0f, 0f, 1f);
        camera.Transform.Position = new Vector3(0f, 11f, 9f);
        // The direction from the camera's position to the origin, so it looks down at the ground
        // around the slab.
        camera.Transform.Forward = Vector3.Normalize(-camera.Transform.Position);
        new GameObject("sun").AddComponent<Light>().Transform.Forward = Sunlight;
        var ground = SceneFactory.CreateMesh(null, "ground", MeshFactory.Plane(40f, 40f), new Material(new Color(0.4f, 0.4f, 0.4f)), Vector3.Zero);
        // The ground only receives: the dark spots measured must come from the slab.
        ground.CastShadows = false;
        return SceneFactory.CreateMesh(null, "slab", MeshFactory.Box(new Vector3(2.5f, 0.5f, 2.5f)), new Material(new Color(0.5f, 0.3f, 0.2f)), SlabCentre);
    }

    /// <summary>
    /// Averages the three channels on a 0 to 255 scale. Only X and Y of the projected point are
    /// used, and points outside the window read the nearest edge pixel.
    /// </summary>
    private static float Brightness(Image image, Vector3 screen)
    {
        var c = GetImageColor(image, Math.Clamp((int)screen.X, 0, Width - 1), Math.Clamp((int)screen.Y, 0, Height - 1));
        return (c.R + c.G + c.B) / 3f;
    }

    /// <summary>Two frames (the first settles visibility), then the window's pixels.</summary>
    private Image Capture() => SharedTestWindow.Run(() =>
    {
        // The image handed back belongs to the caller, who has to unload it.
        _host!.RunFrames(2);
        return LoadImageFromScreen();
    });
}
