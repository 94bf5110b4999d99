/*
 * Runs the game's start-up on a headless host and follows it from the boot scene through loading
 * to the menu and gameplay. The constructor makes a first launch on an empty preference store.
 * Relaunch then replaces the host but keeps the store, which stands for closing the game and
 * starting it again with saved data. Scene choice goes through the static Constant.CurrentScene,
 * read by the loading scene, so a test sets it before loading that scene.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Game.Content;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public sealed class BootFlowTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private HeadlessHost _host;

    public BootFlowTests() => _host = Launch();

    public void Dispose()
    {
        _host.Dispose();
        // These values are static and outlive the host, so they are reset to keep one test's scene
        // or level from reaching the next.
        Constant.ResetRunValues();
    }

    [Fact]
    public void FirstLaunch_SeedsTheStore()
    {
        Assert.Equal(1, _store.GetInt("Level"));
        Assert.Equal(100f, _store.GetFloat("MaxXp"));
        Assert.Equal(1, _store.GetInt("PlayerLevel"));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0f, _store.GetFloat("PlayerXP", -1f));
        Assert.Equal(100000, _store.GetInt("Coins"));
        Assert.Equal(7, _store.GetInt("PlayerEnergy"));
        Assert.Equal(1, Constant.currentLevel);
        Assert.Equal(1, Constant.NumberOfLeveUnlock);
    }

    [Fact]
    public void SecondLaunch_RewritesNothing()
    {
        _store.SetInt("Coins", 1234);
        _store.SetFloat("MaxXp", 55f);
        Relaunch();
        Assert.Equal(1234, _store.GetInt("Coins"));
        Assert.Equal(55f, _store.GetFloat("MaxXp"));
    }

    [Fact]
    public void Launch_LevelStoredAsText_LogsItAndOverwritesNothingThePlayerHas()
    {
        _store.SetString("Level", "12");
        _store.SetInt("Coins", 4321);
        _store.SetInt("PlayerLevel", 6);
        // Capturing has to start before the relaunch, as the message is logged while the game
        // boots.
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();

        Relaunch();

        Assert.Equal("12", _store.GetString("Level"));
        Assert.Equal(4321, _store.GetInt("Coins"));
        Assert.Equal(6, _store.GetInt("PlayerLevel"));
        Assert.Contains(log.Messages, m => m.StartsWith("Preference 'Level' holds a string, not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void Cleardata_WipesAndSeedsAgainAtEveryLaunch()
    {
        _store.SetInt("Coins", 5);
        // A key that seeding does not write, so its absence afterwards shows that the store was
        // wiped and not merely overwritten.
        _store.SetInt("UnlockLevelWRTEnv0", 7);
        Relaunch(clearData: true);
        Assert.Equal(100000, _store.GetInt("Coins"));
        Assert.False(_store.HasKey("UnlockLevelWRTEnv0"));
    }

    [Fact]
    public void Boot_OpensMainMenuAfterATenthOfASecond_AndBootObjectSurvives()
    {
        // Stops short of the menu so that the time is counted from boot: 0.08 s is still before
        // the switch, and 0.13 s in total is past it.
        Relaunch(runToMenu: false);
        _host.RunSeconds(0.08f);
        Assert.Equal(GameScenes.Boot, SceneManager.ActiveScene.Name);
        _host.RunSeconds(0.05f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.NotNull(Crashfield.Engine.Objects.EngineObject.FindObjectOfType<GameState>());
    }

    [Fact]
    public void MenuToGameplayAndBack_GoesThroughLoading()
    {
        var seen = new List<string>();
        // Subscribed after the constructor's launch, so the boot and first menu loads are not in
        // the list.
        SceneManager.SceneLoaded += s => seen.Add(s.Name);
        Constant.CurrentScene = Constant.GameplayScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
        _host.RunFrames(3);
        Assert.Equal(Constant.GameplayScreen, SceneManager.ActiveScene.Name);

        // Next after a win: CurrentScene still names the gameplay scene.
        SceneManager.LoadScene(Constant.LoadingScreen);
        _host.RunFrames(3);
        Assert.Equal(Constant.GameplayScreen, SceneManager.ActiveScene.Name);

        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
        _host.RunFrames(3);
        Assert.Equal(new[] { "Loading", "GamePlayNew", "Loading", "GamePlayNew", "Loading", "MainMenu" }, seen);
    }

    [Fact]
    public void Loading_AnUnknownScene_FallsBackToTheMainMenu()
    {
        Constant.CurrentScene = "NoSuchScene";
        SceneManager.LoadScene(Constant.LoadingScreen);
        _host.RunFrames(4);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void SceneLoader_LoadsAtStart_AndChangesceneAfterTwoSeconds()
    {
        SceneManager.Register("Target", () => { });
        var loader = new Crashfield.Engine.Objects.GameObject("l").AddComponent<changescene>();
        loader.scenename = "Target";
        // The two runs add up to 2.1 s, so the checks fall just before and just after the
        // two-second delay.
        _host.RunSeconds(1.9f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        _host.RunSeconds(0.2f);
        Assert.Equal("Target", SceneManager.ActiveScene.Name);

        SceneManager.Register("Second", () => { });
        new Crashfield.Engine.Objects.GameObject("s").AddComponent<SceneLoader>().scenename = "Second";
        _host.Step();
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    private HeadlessHost Launch(bool clearData = false, bool runToMenu = true)
    {
        var host = new HeadlessHost(_store);
        // Scenes are loaded by name, so they must be registered before the boot scene is asked
        // for.
        GameScenes.RegisterAll(clearData);
        host.LoadScene(GameScenes.Boot);
        if (runToMenu)
        {
            host.RunSeconds(0.2f);
        }

        return host;
    }

    private void Relaunch(bool clearData = false, bool runToMenu = true)
    {
        // The old host goes first, so that two hosts never run at once over the same store and
        // static scene manager.
        _host.Dispose();
        _host = Launch(clearData, runToMenu);
    }
}
