namespace Crashfield.Engine.Hosting;

/// <summary>
/// Runs frames of a runtime in the one order every host, benchmark and test uses: the host's
/// <see cref="BeforeFrame"/>, the update (input, fixed steps, Update, timers, coroutines,
/// LateUpdate), <see cref="DrawScene"/>, the GUI pass, <see cref="DrawOverlay"/>, the end of the
/// frame (destroys, scene switch, preference flush), then <see cref="AfterFrame"/>. A host
/// differs only in its callbacks and in where the frame time comes from.
/// </summary>
public sealed class FrameDriver
{
    public FrameDriver(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
    }

    public Runtime Runtime { get; }

    /// <summary>Before the update: window size and keys, scripted input. It may ask the runtime to quit.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>After the update, before the GUI pass: a window begins drawing and draws the 3D scene here.</summary>
    public Action? DrawScene { get; set; }

    /// <summary>After the GUI pass: the recorded GUI, the UI and overlays are drawn and the frame presented here.</summary>
    public Action? DrawOverlay { get; set; }

    /// <summary>After the end of the frame: screenshots, reports.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Frames this driver has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaSeconds"/> real time; false when
    /// <see cref="BeforeFrame"/> asked to quit, and the frame did not run.
    /// </summary>
    public bool Step(float unscaledDeltaSeconds)
    {
        bool quitting = Runtime.QuitRequested;
        BeforeFrame?.Invoke();
        if (!quitting && Runtime.QuitRequested)
        {
            return false;
        }

        Runtime.RunFrame(unscaledDeltaSeconds);
        DrawScene?.Invoke();
        Runtime.RunGui();
        DrawOverlay?.Invoke();
        Runtime.EndFrame();
        FramesRun++;
        AfterFrame?.Invoke();
        return true;
    }

    /// <summary>
    /// Runs up to <paramref name="maxFrames"/> frames, each as long as <paramref name="nextDeltaSeconds"/>
    /// says, until the game asks to quit (also from <see cref="BeforeFrame"/>, which then ends the loop
    /// before that frame runs). Returns the number of frames run.
    /// </summary>
    public int Run(int maxFrames, Func<float> nextDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(nextDeltaSeconds);
        int start = FramesRun;
        while (FramesRun - start < maxFrames && !Runtime.QuitRequested)
        {
            if (!Step(nextDeltaSeconds()))
            {
                break;
            }
        }

        return FramesRun - start;
    }
}
