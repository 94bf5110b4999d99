using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Tests.Audio;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Game;

/// <summary>
/// A headless game at 60 fps with an in-memory store, scripted input, a recording audio device and a log
/// capture; the game's scenes are registered. Restores every process-wide static it or the game touches.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly int _selectedLevel = Constant.Selected_Level;
    private readonly string? _currentScene = Constant.CurrentScene;
    private readonly bool _isNext = Constant.Isnext;
    private readonly int _rewardId = DataContainerZentrik.currentRewardedAdId;

    /// <param name="recordAudio">False plays into a silent device instead of <see cref="Audio"/>, whose records would make garbage of their own.</param>
    public GameFixture(int seed = 12345, bool recordAudio = true)
    {
        Host = new HeadlessHost(Store, randomSeed: seed);
        Host.Runtime.AddSystem(new AudioSystem(recordAudio ? Audio : new SilentAudioBackend()));
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        GameInput.Reset(Input);
        GameScenes.RegisterAll();
    }

    public MemoryPreferenceStore Store { get; } = new();

    public HeadlessHost Host { get; }

    public HeadlessInputSource Input { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public LogCapture Log { get; } = Crashfield.Engine.Diagnostics.Log.Capture();

    public List<string> ScenesLoaded { get; } = new();

    public GameobjectsContainers Registry => GameobjectsContainers.Instance!;

    public GamePlayHud Hud => GamePlayHud.Instance!;

    public string ActiveScene => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Plays every level from the first level's file of its arena, so that progress and next can be tried on any
    /// level index before every level file exists.
    /// </summary>
    public GameFixture WithEveryLevel()
    {
        SceneManager.Register(Constant.GameplayScreen, () => GameplayScene.Build((arena, _) => LevelLibrary.Template(arena, 0)));
        return this;
    }

    /// <summary>Boots (seeding the store and making the long-lived services) and waits for the main menu.</summary>
    public GameFixture Boot()
    {
        SceneManager.SceneLoaded += Record;
        Host.LoadScene(GameScenes.Boot);
        Host.RunUntil(() => ActiveScene == Constant.HomeScreen, 60);

        // Let the menu settle (its music and showcase start on their first frames), then forget what they played.
        Host.RunFrames(2);
        Audio.Calls.Clear();
        return this;
    }

    /// <summary>Selects arena <paramref name="arena"/>, level <paramref name="level"/> as the level screen would and loads the gameplay scene straight away.</summary>
    public GameFixture Play(int arena, int level, int? selectedLevel = null)
    {
        Store.SetInt("SelectedEnvironment", arena);
        Store.SetInt("SelectedLevelWRTEnv" + arena, level);
        Constant.Selected_Level = selectedLevel ?? level;
        SceneManager.SceneLoaded -= Record;
        SceneManager.SceneLoaded += Record;
        Host.LoadScene(Constant.GameplayScreen);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Closes the objective dialog and plays on.</summary>
    public GameFixture Start()
    {
        Hud.CloseObjectiveDialog();
        Host.RunFrames(1);
        return this;
    }

    /// <summary>Holds a key for two frames, then lets go for two.</summary>
    public void Press(Key key)
    {
        Input.Hold(key);
        Host.RunFrames(2);
        Input.Release(key);
        Host.RunFrames(2);
    }

    /// <summary>Runs frames until the named scene is active (through the loading scene).</summary>
    public bool RunUntilScene(string name, int frames = 120) => Host.RunUntil(() => ActiveScene == name, frames);

    public void Dispose()
    {
        SceneManager.SceneLoaded -= Record;
        Host.Dispose();
        Log.Dispose();
        GameInput.Reset();
        Constant.Selected_Level = _selectedLevel;
        Constant.CurrentScene = _currentScene;
        Constant.Isnext = _isNext;
        DataContainerZentrik.currentRewardedAdId = _rewardId;
        DataContainerZentrik.CoinPanelVideoReward = null;
        DataContainerZentrik.RewardedVideoShower = null;
    }

    private void Record(Scene scene) => ScenesLoaded.Add(scene.Name);
}
