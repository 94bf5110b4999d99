using Crashfield.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>Everything that draws one frame, in order: the 3D scene, then the GUI pass and the UI, then title cards.</summary>
internal sealed class FramePainters : IDisposable
{
    private static readonly Color Sky = new(142, 196, 236, 255);
    private readonly TitleCardPainter _titles = new();

    public void DrawFrame(Runtime runtime, int width, int height)
    {
        ClearBackground(Sky);
        runtime.RunGui();
        _titles.Draw(width, height);
    }

    public void Dispose() => _titles.Dispose();
}
