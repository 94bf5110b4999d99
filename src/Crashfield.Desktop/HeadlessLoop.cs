using Crashfield.Engine.Hosting;

namespace Crashfield.Desktop;

/// <summary>--headless: the same frames without a window, on a fixed 60 Hz clock, as fast as the machine goes.</summary>
internal static class HeadlessLoop
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(Runtime runtime, int frames)
    {
        new FrameDriver(runtime).Run(frames, static () => FrameSeconds);
        runtime.Quit();
        return 0;
    }
}
