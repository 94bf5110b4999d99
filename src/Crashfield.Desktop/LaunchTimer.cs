using System.Diagnostics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Menus;

namespace Crashfield.Desktop;

/// <summary>
/// Logs once how long the launch took: from the process start to the end of the first drawn frame in which the main
/// menu takes input (its panels are up and a button has the focus), with the peak memory so far. The menu scene is
/// built at the end of a frame, after that frame was drawn, so the time is taken at the end of the frame after it:
/// the first one that updated and drew the menu.
/// </summary>
internal sealed class LaunchTimer
{
    private bool _done;
    private bool _built;

    /// <summary>Seconds from process start to the interactive menu; null until then.</summary>
    public double? Seconds { get; private set; }

    public void AfterFrame()
    {
        if (_done || SceneManager.ActiveScene.Name != Game.Core.Constant.HomeScreen || MenuPanel.Topmost is null
            || EngineObject.FindObjectOfType<MainMenuScript>() is not { } menu || !menu.IsActiveAndEnabled)
        {
            _built = false;
            return;
        }

        if (!_built)
        {
            _built = true;
            return;
        }

        _done = true;
        using var process = Process.GetCurrentProcess();
        Seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        Log.Info($"Main menu interactive {Seconds:0.000} s after launch; peak memory {process.PeakWorkingSet64 / (1024.0 * 1024.0):0} MiB.");
    }
}
