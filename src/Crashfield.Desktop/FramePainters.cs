using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>
/// Everything that draws one frame, as the frame driver's two drawing callbacks: the 3D scene
/// before the GUI pass, then the recorded GUI and the UI after it. Owns the GPU resources of the
/// drawing backends (one texture cache for both); dispose before the window closes.
/// </summary>
internal sealed class FramePainters : IDisposable
{
    private static readonly Color Sky = new(142, 196, 236, 255);
    private readonly GpuTextureCache _textures = new();
    private readonly RaylibSceneRenderer _scene;
    private readonly RaylibUiRenderer _ui;

    public FramePainters()
    {
        _scene = new RaylibSceneRenderer(_textures);
        _ui = new RaylibUiRenderer(textures: _textures);
        Display = new DisplaySettings(_scene);
    }

    /// <summary>The player's display settings, applied to this window and renderer.</summary>
    public DisplaySettings Display { get; }

    /// <summary>Hooks the painters into <paramref name="driver"/>; the window is drawn between them.</summary>
    public void Attach(FrameDriver driver)
    {
        var runtime = driver.Runtime;
        driver.DrawScene += () =>
        {
            BeginDrawing();

            // The second frame of a launch (the boot scene only waits there; the first has its own start-up work).
            if (driver.FramesRun == 1)
            {
                _scene.WarmUp();
            }

            ClearBackground(Sky);
            _scene.Draw(runtime, GetScreenWidth(), GetScreenHeight());
        };
        driver.DrawOverlay += () =>
        {
            _ui.Draw(runtime, GetScreenWidth(), GetScreenHeight());
            EndDrawing();
        };
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _textures.Dispose();
    }
}
