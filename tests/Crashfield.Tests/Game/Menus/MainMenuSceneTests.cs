/*
 * Plays through the main menu end to end, checking which panel is active, which object has focus
 * and what reached the store. Launch starts a host and takes it from the boot scene to the home
 * screen, while Press and PressPad turn one press into the frames the menu needs to react. The
 * store and key source belong to the test and not to the host, so a test can change saved values,
 * dispose the host and launch again as a returning player. Dispose then ends whichever host is
 * current.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Game.Menus;

/// <summary>The real main-menu scene, driven the way a keyboard or gamepad player drives it.</summary>
public sealed class MainMenuSceneTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessInputSource _keys = new();
    private HeadlessHost _host;

    public MainMenuSceneTests()
    {
        _host = Launch();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstLaunch_KeyboardOnly_HelpThenPlayThenContinueThenArenaThenLevel_StartsTheLevel()
    {
        var seen = new List<string>();
        // Subscribed after Launch, so the list leaves out the boot and menu scenes and holds what
        // the level press loads.
        SceneManager.SceneLoaded += s => seen.Add(s.Name);
        Assert.True(Panel("Help").ActiveSelf);
        Assert.Equal("Got it", Focused());

        Press(Key.Enter);
        Assert.False(Panel("Help").ActiveSelf);
        Assert.Equal("Play", Focused());

        Press(Key.Enter);
        Assert.True(Panel("Truck selection").ActiveSelf);
        Assert.Equal("Continue", Focused());

        Press(Key.Enter);
        Assert.True(Panel("Arena selection").ActiveSelf);
        Assert.Equal(0, _store.GetInt("CurrentVehicle", -1));
        Assert.Equal("DUST BOWL", Focused());

        Press(Key.Enter);
        Assert.True(Panel("Level selection").ActiveSelf);
        Assert.Equal("Level 1", Focused());

        Press(Key.Enter);
        _host.RunFrames(4);
        Assert.Equal(new[] { "Loading", "GamePlayNew" }, seen);
        Assert.Equal(0, _store.GetInt("SelectedEnvironment", -1));
        Assert.Equal(0, _store.GetInt("SelectedLevelWRTEnv0", -1));
        Assert.Equal(0, Constant.Selected_Level);
    }

    [Fact]
    public void EscapeAndGamepadB_GoBackOneScreenAtATime()
    {
        // With "key" stored as 0 the relaunch skips the help panel, so the first Enter lands on
        // Play and the second on Continue.
        _store.SetInt("key", 0);
        _host.Dispose();
        _host = Launch();
        Press(Key.Enter);
        Press(Key.Enter);
        Assert.True(Panel("Arena selection").ActiveSelf);
        Press(Key.Escape);
        Assert.True(Panel("Truck selection").ActiveSelf);
        PressPad(GamepadButton.B);
        Assert.True(Panel("Main menu").ActiveSelf);
        Assert.False(Panel("Truck selection").ActiveSelf);
    }

    [Fact]
    public void LockedArena_CannotBeChosen_AndOpensAfterTwoWins()
    {
        _store.SetInt("key", 0);
        _host.Dispose();
        _host = Launch();
        var menu = EngineObject.FindObjectOfType<MainMenuScript>()!;
        menu.Play();
        menu.GoToEnviromenetSelection();
        _host.Step();
        var arena2 = Button("IRON YARD");
        Assert.False(arena2.Interactable);
        Press(Key.Right);
        Assert.Equal("DUST BOWL", Focused()); // the focus skips locked arenas

        // A count of 3 stands for two wins, as an empty store reads as 1.
        _store.SetInt("UnlockLevelWRTEnv0", 3);
        // The locks are worked out when the panel is enabled, so it is closed and reopened to pick
        // up the new count.
        Panel("Arena selection").SetActive(false);
        Panel("Arena selection").SetActive(true);
        _host.Step();
        Assert.True(arena2.Interactable);
        Press(Key.Right);
        Assert.Equal("IRON YARD", Focused());
        Press(Key.Enter);
        Assert.Equal(1, _store.GetInt("SelectedEnvironment"));
        Assert.True(Panel("Level selection").ActiveSelf);
    }

    [Fact]
    public void Isnext_OpensOnTruckSelection()
    {
        _store.SetInt("key", 0);
        _host.Dispose();
        _host = new HeadlessHost(_store);
        GameInput.Reset(_keys);
        GameScenes.RegisterAll();
        // Set before the load, because the menu picks its opening panel as it starts. The boot
        // scene is left out here, unlike in Launch.
        Constant.Isnext = true;
        _host.LoadScene(Constant.HomeScreen);
        _host.RunFrames(3);
        Assert.True(Panel("Truck selection").ActiveSelf);
        Assert.False(Panel("Main menu").ActiveSelf);
    }

    [Fact]
    public void LevelSelectionMode_IsTheMainMenu_NeverADeadEnd()
    {
        EngineObject.FindObjectOfType<vehicleSelection>(includeInactive: true)!.BackToMain();
        _host.RunFrames(3);
        // The scene reached has a name of its own but must still hold a working main menu.
        Assert.Equal(GameScenes.LevelSelectionMode, SceneManager.ActiveScene.Name);
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenuScript>());
        Assert.True(Panel("Main menu").ActiveSelf);
    }

    [Fact]
    public void Settings_OpenFromTheMainMenu_AndEscapeClosesThem()
    {
        _store.SetInt("key", 0);
        _host.Dispose();
        _host = Launch();
        Button("Settings").OnClick.Invoke();
        _host.Step();
        Assert.True(Panel("Settings overlay").ActiveSelf);
        Assert.True(SettingsPanel.IsOpen);
        Press(Key.Escape);
        Assert.False(Panel("Settings overlay").ActiveSelf);
        Assert.Equal("Play", Focused());
    }

    [Fact]
    public void MenuFrames_WithTheShowcaseRunning_AllocateNothingInSteadyState()
    {
        _store.SetInt("key", 0);
        _host.Dispose();
        _host = Launch();
        // The first 600 frames absorb start-up allocations, so the second 600 measure the steady
        // state; the limit comes to under 1200 bytes over that span.
        _host.RunFrames(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        // The showcase's loops make a small wait object every few seconds; nothing is made per frame.
        Assert.True(perFrame < 2.0, $"{perFrame:0.0} bytes per frame");
    }

    [Fact]
    public void MainScreen_CarriesOneCoinPanel()
    {
        Assert.Single(EngineObject.FindObjectsOfType<Store>(includeInactive: true));
    }

    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(_store);
        GameInput.Reset(_keys);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Boot);
        host.RunSeconds(0.3f);
        // Fails here, rather than later in a test, if 0.3 seconds is too short for the boot scene
        // to reach the menu.
        Assert.Equal(Constant.HomeScreen, SceneManager.ActiveScene.Name);
        return host;
    }

    private void Press(Key key)
    {
        _keys.Hold(key);
        _host.Step();
        // The frames after the release let the menu see the key up, so a following press of the
        // same key counts as new.
        _keys.Release(key);
        _host.RunFrames(2);
    }

    private void PressPad(GamepadButton button)
    {
        _keys.Hold(button);
        _host.Step();
        _keys.Release(button);
        _host.RunFrames(2);
    }

    private string? Focused() => UiSystem.Of(_host.Runtime).Focused?.GameObject.Name;

    /// <summary>
    /// Inactive objects are searched too, since a closed panel must be found to check that it is
    /// closed. The first match by name wins, and a missing name throws.
    /// </summary>
    private static GameObject Panel(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name).GameObject;

    private static Button Button(string name) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.GameObject.Name == name);
}
