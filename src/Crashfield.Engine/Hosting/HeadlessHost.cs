using Crashfield.Engine.Platform;
using Crashfield.Engine.Storage;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Drives a runtime without a window on a fixed clock: tests and --headless runs.
/// Each frame is exactly <see cref="FrameSeconds"/> long.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IPreferenceStore? preferences = null, float frameSeconds = 1f / 60f, int randomSeed = 12345, IPlatformServices? platform = null)
    {
        Runtime = new Runtime(preferences, platform, randomSeed);
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Called after every frame's update and before its GUI pass, where a window would draw.</summary>
    public Action? Draw { get; set; }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Step() => Step(FrameSeconds);

    public void Step(float unscaledSeconds)
    {
        Runtime.RunFrame(unscaledSeconds);
        Draw?.Invoke();
        Runtime.RunGui();
        Runtime.EndFrame();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Step();
        }
    }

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
