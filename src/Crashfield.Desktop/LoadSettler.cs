using System.Diagnostics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Core;

namespace Crashfield.Desktop;

/// <summary>
/// Hands a load's garbage back to the system: one full compacting collection that also releases the heap's free
/// regions, and a trim of the C heap (a few ms), a few frames after the main menu or a level arrives (the menu already takes input, a level shows
/// its objective dialog and waits for the player) and once after the boot scene's first frame. Building a scene
/// leaves several MiB of dead objects and part-used regions behind, which steady play, allocating nothing, would
/// otherwise keep resident.
/// </summary>
internal sealed class LoadSettler
{
    /// <summary>Frames after the scene load: past the menu's first interactive frame and the level's first objective frame.</summary>
    private const int DelayFrames = 3;

    private int _countdown;
    private bool _typeTestsWarmed;
    private bool _warmTypeTests;

    public LoadSettler()
    {
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name == Constant.HomeScreen || scene.Name == Constant.GameplayScreen)
            {
                _countdown = DelayFrames;
                _warmTypeTests = !_typeTestsWarmed;
            }
            else if (scene.Name == GameScenes.Boot)
            {
                // Before the menu is built: the boot's garbage (settings, services, the sound clips' making) goes
                // first, so the launch peaks lower.
                _countdown = 1;
            }
        };
    }

    public void AfterFrame()
    {
        if (_countdown == 0 || --_countdown > 0)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The GL driver's load garbage too (shader builds, upload copies): the renderer trims only every ten seconds.
        Rendering.NativeHeap.Trim();
        Log.Info($"Memory settled after loading '{SceneManager.ActiveScene.Name}': managed heap committed {before / 1048576.0:0.0} -> {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MiB in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");

        if (_warmTypeTests)
        {
            // Once the first menu or level stands and waits for the player, off the launch's path.
            _warmTypeTests = false;
            _typeTestsWarmed = true;
            _ = Task.Run(TypeTestWarmup.RunOnGameAssemblies);
        }
    }
}
