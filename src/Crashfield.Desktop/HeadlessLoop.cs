using Crashfield.Engine.Hosting;

namespace Crashfield.Desktop;

/// <summary>--headless: the same frames without a window, on a fixed 60 Hz clock, as fast as the machine goes.</summary>
internal static class HeadlessLoop
{
    private const float FrameSeconds = 1f / 60f;

    /// <param name="configure">Adds the run's own hooks to the driver (scripted play).</param>
    public static int Run(Runtime runtime, int frames, Action<FrameDriver>? configure = null)
    {
        var driver = new FrameDriver(runtime);
        // A level played without a window settles its memory and readies play as a windowed one does.
        driver.AfterFrame += new LoadSettler().AfterFrame;
        configure?.Invoke(driver);
        driver.Run(frames, static () => FrameSeconds);
        runtime.Quit();
        return 0;
    }
}
