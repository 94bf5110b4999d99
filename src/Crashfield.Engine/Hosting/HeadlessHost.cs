using Crashfield.Engine.Platform;
using Crashfield.Engine.Storage;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Drives a runtime without a window on a fixed clock: tests and --headless runs.
/// Each frame is exactly <see cref="FrameSeconds"/> long.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Func<float> _frameSeconds;

    public HeadlessHost(IPreferenceStore? preferences = null, float frameSeconds = 1f / 60f, int randomSeed = 12345, IPlatformServices? platform = null)
    {
        Runtime = new Runtime(preferences, platform, randomSeed);
        Driver = new FrameDriver(Runtime);
        FrameSeconds = frameSeconds;
        _frameSeconds = () => FrameSeconds;
    }

    public Runtime Runtime { get; }

    /// <summary>The frame driver; its callbacks are where scripted input and reports plug in.</summary>
    public FrameDriver Driver { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Called after every frame's update and before its GUI pass, where a window would draw.</summary>
    public Action? Draw
    {
        get => Driver.DrawScene;
        set => Driver.DrawScene = value;
    }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Step() => Step(FrameSeconds);

    public void Step(float unscaledSeconds) => Driver.Step(unscaledSeconds);

    public void RunFrames(int frames) => Driver.Run(frames, _frameSeconds);

    /// <summary>Runs frames of real (unscaled) time; the scaled time depends on the time scale.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
