/*
 * Draws the UI through the raylib backend in the shared test window and checks the outcome on
 * screen and in the texture cache. Both tests split a frame between two callbacks of a headless
 * host: `host.Draw` opens it with `BeginDrawing`, and `DrawOverlay` draws the UI on top and closes
 * it with `EndDrawing`. One test samples single pixels from a screenshot, the other counts uploads
 * in a `GpuTextureCache` shared by the scene and UI renderers. Without a display both are skipped.
 */
using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.UI;
using Crashfield.Tests.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Crashfield.Engine.Rendering.Camera;
using EngineColor = Crashfield.Engine.Rendering.Color;
using EngineTexture = Crashfield.Engine.Rendering.Texture2D;
using Image = Raylib_cs.Image;
using Material = Crashfield.Engine.Rendering.Material;
using MeshFactory = Crashfield.Engine.Rendering.MeshFactory;
using Rect = Crashfield.Engine.UI.Rect;

namespace Crashfield.Tests.UI;

/// <summary>The UI backend drawing into a real (hidden) window; pixels read back from the screen.</summary>
public sealed class RaylibUiRendererTests
{
    /// <summary>
    /// Matches none of the colours drawn, so a pixel with this value shows that nothing covered it.
    /// </summary>
    private static readonly Color Background = new(10, 20, 30, 255);

    [SkippableFact]
    public void Draw_RetainedAndGuiCommands_LandOnTheRightPixels()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        SharedTestWindow.Run(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                Screen.SetSize(320, 240);
                var canvas = UiFactory.CreateCanvas("Canvas");
                // Same as the screen size, so one canvas unit is one pixel and the sample points
                // below can be read straight from the placed rects.
                canvas.ReferenceResolution = new Vector2(320, 240);
                UiFactory.CreateImage(canvas, "Red", EngineColor.Red).RectTransform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));
                var half = UiFactory.CreateImage(canvas, "HalfGreen", EngineColor.Green);
                half.RectTransform.Place(Vector2.Zero, new Vector2(10, 100), new Vector2(100, 20));
                half.Type = ImageType.Filled;
                // Half of 100 leaves green from x = 10 to 60; the samples at x = 30 and x = 90
                // fall on either side of that cut.
                half.FillAmount = 0.5f;

                var blue = new EngineTexture(40, 10, EngineColor.Blue);
                var yellow = new EngineTexture(8, 8, EngineColor.Yellow);
                new GameObject("Gui").AddComponent<GuiProbe>().Draw = () =>
                {
                    GUIUtility.RotateAroundPivot(90, new Vector2(200, 100));
                    GUI.DrawTexture(new Rect(200, 100, 40, 10), blue); // turned to hang down-left of the pivot: x 190..200, y 100..140
                    // The rotation stays in force until the matrix is replaced, so without this
                    // the group and the yellow texture would be turned as well.
                    GUI.Matrix = Matrix3x2.Identity;
                    GUI.BeginGroup(new Rect(250, 180, 20, 20));
                    GUI.DrawTexture(new Rect(0, 0, 60, 60), yellow); // clipped to the group
                    GUI.EndGroup();
                };

                using var renderer = new RaylibUiRenderer();
                host.Draw = () =>
                {
                    BeginDrawing();
                    ClearBackground(Background);
                };
                host.Driver.DrawOverlay = () =>
                {
                    renderer.Draw(host.Runtime, 320, 240);
                    EndDrawing();
                };
                host.RunFrames(3);

                // Read only after the last frame has been closed by `EndDrawing`. The image is
                // native memory, hence the `finally` that unloads it even when an assertion
                // throws.
                var shot = LoadImageFromScreen();
                try
                {
                    Assert.Equal((255, 0, 0), Rgb(shot, 60, 35));
                    Assert.Equal((0, 255, 0), Rgb(shot, 30, 110));
                    Assert.Equal(Rgb(Background), Rgb(shot, 90, 110));
                    Assert.Equal((0, 0, 255), Rgb(shot, 195, 130));
                    // Inside the place the blue bar would take without rotation (x 200..240, y
                    // 100..110), so background here proves the bar was turned and not drawn twice.
                    Assert.Equal(Rgb(Background), Rgb(shot, 230, 105));
                    Assert.Equal((255, 235, 4), Rgb(shot, 260, 190)); // the engine's yellow
                    // Inside the 60 x 60 yellow rect (x 250..310, y 180..240) but outside the 20 x
                    // 20 group, so only clipping leaves it as background.
                    Assert.Equal(Rgb(Background), Rgb(shot, 285, 210));
                }
                finally
                {
                    UnloadImage(shot);
                }
            }
            finally
            {
                // The screen size is static state; left at 320 x 240 it would leak into tests that
                // run later.
                Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            }
        });
    }

    [SkippableFact]
    public void Draw_TextureUsedBy3DAndUi_UploadedOnceAndReleasedWithTheScene()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        SharedTestWindow.Run(() =>
        {
            using var host = new HeadlessHost();
            // Declared before both renderers because `using` disposes in reverse order: the cache
            // has to outlive the two that draw from it.
            using var textures = new GpuTextureCache();
            using var scene = new RaylibSceneRenderer(textures);
            using var ui = new RaylibUiRenderer(textures: textures);
            host.Draw = () =>
            {
                BeginDrawing();
                scene.Draw(host.Runtime, SharedTestWindow.Width, SharedTestWindow.Height);
            };
            host.Driver.DrawOverlay = () =>
            {
                ui.Draw(host.Runtime, SharedTestWindow.Width, SharedTestWindow.Height);
                EndDrawing();
            };
            var badge = new EngineTexture(16, 16, EngineColor.Yellow);
            SceneManager.Register("garage", () =>
            {
                new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                // The crate's material and the HUD image below use the same `badge` object. The
                // crate sits five units along -Z from a camera left at its default position, so
                // the 3D pass draws it too.
                SceneFactory.CreateMesh(null, "crate", MeshFactory.Box(Vector3.One), new Material(EngineColor.White) { MainTexture = badge }, new Vector3(0f, 0f, -5f));
                UiFactory.CreateImage(UiFactory.CreateCanvas("hud"), "badge", EngineColor.White, badge);
            });
            SceneManager.Register("empty", () => new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
            host.LoadScene("garage");
            host.RunFrames(2);

            // One entry and one upload after two frames: neither the second renderer nor the
            // second frame uploaded the texture again.
            Assert.Equal((1, 1), (textures.Count, textures.Uploads));

            Assets.ReleaseUnused();
            SceneManager.LoadScene("empty");
            // The scene change and the release are given frames to take effect before the cache is
            // expected to be empty.
            host.RunFrames(3);

            Assert.Equal(0, textures.Count);
        });
    }

    /// <summary>
    /// Alpha is left out of the comparison; only the visible colour counts.
    /// </summary>
    private static (int, int, int) Rgb(Image image, int x, int y) => Rgb(GetImageColor(image, x, y));

    private static (int, int, int) Rgb(Color c) => (c.R, c.G, c.B);
}
