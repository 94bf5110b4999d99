using Crashfield.Engine.Hosting;

namespace Crashfield.Desktop;

/// <summary>--headless: the same frames without a window, on a fixed 60 Hz clock, as fast as the machine goes.</summary>
internal static class HeadlessLoop
{
    public static int Run(Runtime runtime, int frames)
    {
        const float frameSeconds = 1f / 60f;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.RunFrame(frameSeconds);
            runtime.RunGui();
            runtime.EndFrame();
        }

        runtime.Quit();
        return 0;
    }
}
