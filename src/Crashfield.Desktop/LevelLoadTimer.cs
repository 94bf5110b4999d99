using System.Diagnostics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;
using Crashfield.Game.Play;

namespace Crashfield.Desktop;

/// <summary>
/// Logs how long each level took to load: from the loading screen's arrival (the end of the frame in which the level
/// button was pressed) to the end of the first frame that drew the level's objective dialog, with the peak memory so far.
/// </summary>
internal sealed class LevelLoadTimer
{
    private long _started;
    private bool _waiting;
    private bool _shown;

    public LevelLoadTimer()
    {
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name == Constant.LoadingScreen)
            {
                _started = Stopwatch.GetTimestamp();
                _waiting = true;
                _shown = false;
            }
        };
    }

    /// <summary>Seconds the last level took to load; null until one has.</summary>
    public double? Seconds { get; private set; }

    public void AfterFrame()
    {
        if (!_waiting || SceneManager.ActiveScene.Name != Constant.GameplayScreen || GamePlayHud.Instance?.Objectivedialog is not { } dialog
            || !dialog.IsAlive() || !dialog.ActiveInHierarchy)
        {
            _shown = false;
            return;
        }

        // The level is built at the end of a frame, after that frame was drawn: the dialog is on screen one frame later.
        if (!_shown)
        {
            _shown = true;
            return;
        }

        _waiting = false;
        Seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        using var process = Process.GetCurrentProcess();
        Log.Info($"Level {PlayerPrefsHandler.SelectedEnvironment}:{Constant.Selected_Level} loaded: objective dialog drawn {Seconds:0.000} s after the level button; peak memory {process.PeakWorkingSet64 / (1024.0 * 1024.0):0} MiB.");
    }
}
