using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>
/// Everything that draws one frame, in order: the 3D scene, then the GUI pass and the UI, then
/// title cards. Owns the GPU resources of the drawing backends; dispose before the window closes.
/// </summary>
internal sealed class FramePainters : IDisposable
{
    private static readonly Color Sky = new(142, 196, 236, 255);
    private readonly RaylibSceneRenderer _scene = new();
    private readonly RaylibUiRenderer _ui = new();
    private readonly TitleCardPainter _titles = new();

    public void DrawFrame(Runtime runtime, int width, int height)
    {
        ClearBackground(Sky);
        _scene.Draw(runtime, width, height);
        runtime.RunGui();
        _titles.Draw(width, height);
        _ui.Draw(runtime, width, height);
    }

    public void Dispose()
    {
        _titles.Dispose();
        _ui.Dispose();
        _scene.Dispose();
    }
}
