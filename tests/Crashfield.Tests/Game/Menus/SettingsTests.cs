/*
 * Checks the player's settings and control bindings: how stored values are read, how they reach
 * audio and input, and how the settings panel captures a new key or button. The settings are
 * static and read from the preference store, so a test writes to its own in-memory store and reads
 * the properties back. Input tests hold keys on a headless source and step the host before asking
 * for an action. The constructor connects that source and installs the game's controls for each
 * test.
 */
using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Game.Menus;

public sealed class SettingsTests : IDisposable
{
    /// <summary>Every key the game itself keeps (its progress, switches and caches).</summary>
    private static readonly string[] GameKeys =
    {
        "Level", "MaxXp", "PlayerLevel", "PlayerXP", "PlayerEnergy", "Coins", "SelectedEnvironment", "LevelsCompleted",
        "CurrentVehicle", "bulletCount", "missileCount", "healthCount", "MenuMusic", "Sound", "RateUs", "key", "friend1",
        "friend2", "Wife", "CrossPromLastUpdate", "CrossPromLastUpdateStatus",
    };

    /// <summary>
    /// Starts of keys that the game completes with a number or name, such as UnlockLevelWRTEnv0, so
    /// they cannot be listed whole.
    /// </summary>
    private static readonly string[] GamePrefixes = { "SelectedLevelWRTEnv", "UnlockLevelWRTEnv", "VehiclePurchaseIndex", "CrossProm" };

    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessInputSource _keys = new();
    private readonly HeadlessHost _host;

    public SettingsTests()
    {
        _host = new HeadlessHost(_store);
        // Input is static, so each test has to point it at its own key source, or held keys would
        // go unseen.
        GameInput.Reset(_keys);
        GameControls.Install();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gathers the general settings with the key and pad entry of every control. Two settings
    /// sharing a key would overwrite each other, which the Distinct count catches.
    /// </summary>
    [Fact]
    public void SettingsKeys_NeverClashWithTheGamesKeys()
    {
        var keys = GameSettings.Keys.Concat(ControlBindings.Controls.SelectMany(c => new[] { c.KeyPref, c.PadPref })).ToArray();
        Assert.Equal(keys.Length, keys.Distinct().Count());
        foreach (var key in keys)
        {
            Assert.StartsWith(GameSettings.Prefix, key);
            Assert.DoesNotContain(key, GameKeys);
            // An exact comparison would miss numbered game keys, so a settings key may not even
            // begin with one of these prefixes.
            Assert.DoesNotContain(GamePrefixes, p => key.StartsWith(p, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(GameSettings.MusicVolumeKey, -3f, 0f)] // out of range: clamped; not a number: the default
    [InlineData(GameSettings.MusicVolumeKey, float.NaN, 0.8f)]
    [InlineData(GameSettings.MusicVolumeKey, 0.3f, 0.3f)]
    [InlineData(GameSettings.EffectsVolumeKey, 7f, 1f)]
    [InlineData(GameSettings.MouseSensitivityKey, 0.01f, 0.25f)]
    [InlineData(GameSettings.MouseSensitivityKey, 2f, 2f)]
    public void StoredValues_AreReadSafely(string key, float stored, float read)
    {
        _store.SetFloat(key, stored);
        // Picks the property that belongs to the key. Any key other than the first two is read as
        // the effects volume, so a row for a new setting needs its own branch here.
        var value = key == GameSettings.MouseSensitivityKey ? GameSettings.MouseSensitivity
            : key == GameSettings.MusicVolumeKey ? GameSettings.MusicVolume : GameSettings.EffectsVolume;
        Assert.Equal(read, value);
    }

    /// <summary>
    /// Unlike the volumes, a bad size is not clamped to the nearest one: 99 gives 0, not the last
    /// size.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(99, 0)]
    [InlineData(2, 2)]
    public void WindowSize_OutOfRange_ReadsAsTheFirstSize(int stored, int read)
    {
        _store.SetInt(GameSettings.WindowSizeKey, stored);
        Assert.Equal(read, GameSettings.WindowSize);
    }

    /// <summary>
    /// Level 0 has neither effect, 1 adds the scene effects and 2 adds multisampling as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 2, true, true)]
    [InlineData(7, 1, true, false)] // out of range: the balanced default, without multisampling
    public void Quality_OnlyHighMultisamples(int stored, int read, bool sceneEffects, bool multisampling)
    {
        _store.SetInt(GameSettings.QualityKey, stored);
        Assert.Equal(read, GameSettings.Quality);
        Assert.Equal(sceneEffects, GameSettings.SceneEffects);
        Assert.Equal(multisampling, GameSettings.Multisampling);
    }

    [Fact]
    public void Volumes_GoToTheMusicAndEffectsChannels()
    {
        // The applier carries the settings over to the audio channels when the host steps; without
        // it the properties would only be stored.
        new GameObject("Settings").AddComponent<SettingsApplier>();
        // The two volumes differ so that swapped channels would be noticed.
        GameSettings.MusicVolume = 0.3f;
        GameSettings.EffectsVolume = 0.6f;
        _host.Step();
        Assert.Equal(0.3f, AudioListener.MusicVolume, 4);
        Assert.Equal(0.6f, AudioListener.EffectsVolume, 4);
    }

    /// <summary>
    /// Giving the rocket E leaves the shield with Q, the key the rocket had, so no control ends up
    /// without a key and none share one.
    /// </summary>
    [Fact]
    public void ReboundKey_DrivesTheAction_IsSaved_AndSwapsWithTheControlThatHadIt()
    {
        var rocket = Array.FindIndex(ControlBindings.Controls, c => c.Id == "Rocket");
        var shield = Array.FindIndex(ControlBindings.Controls, c => c.Id == "Shield");
        ControlBindings.SetKey(rocket, Key.E); // E was the shield's
        // Applied before any key is held, so that the presses below are read through the changed
        // bindings.
        ControlBindings.Apply();
        Assert.Equal(Key.E, ControlBindings.GetKey(rocket));
        Assert.Equal(Key.Q, ControlBindings.GetKey(shield));
        Assert.Equal((int)Key.E, _store.GetInt(ControlBindings.Controls[rocket].KeyPref));

        _keys.Hold(Key.E);
        _host.Step();
        Assert.True(GameInput.GetAction(InputAction.Rocket));
        Assert.False(GameInput.GetAction(InputAction.Shield));
        // Release returns the source, so letting go of E and holding Q both happen before the next
        // step.
        _keys.Release(Key.E).Hold(Key.Q);
        _host.Step();
        Assert.True(GameInput.GetAction(InputAction.Shield));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.F12)]
    public void ReservedKeys_CannotBeBound_AndEscapeAlwaysPauses(Key key)
    {
        var pause = Array.FindIndex(ControlBindings.Controls, c => c.Id == "Pause");
        ControlBindings.SetKey(pause, key);
        ControlBindings.SetKey(pause, Key.L);
        ControlBindings.Apply();
        Assert.Equal(Key.L, ControlBindings.GetKey(pause));
        // Pause is bound to L by now, yet Escape must still trigger it, so a player cannot lose
        // the way to the pause menu by rebinding.
        _keys.Hold(Key.Escape);
        _host.Step();
        Assert.True(GameInput.GetAction(InputAction.Pause));
    }

    /// <summary>
    /// Compares what the two maps do, not how they are built: one key is held at a time, and every
    /// action and axis must answer alike in both.
    /// </summary>
    [Fact]
    public void DefaultBindings_MatchTheGamesDefaults()
    {
        var defaults = GameControls.CreateDefaultBindings();
        var built = ControlBindings.BuildMap();
        foreach (var key in Enum.GetValues<Key>())
        {
            // A new snapshot for each key, or the keys of earlier rounds would still count as
            // held.
            var state = new InputSnapshot();
            state.SetKey(key, true);
            foreach (var action in Enum.GetValues<InputAction>())
            {
                Assert.Equal(defaults.IsHeld(action, state, false), built.IsHeld(action, state, false));
            }

            foreach (var axis in Enum.GetValues<InputAxis>())
            {
                Assert.Equal(defaults.Evaluate(axis, state), built.Evaluate(axis, state));
            }
        }
    }

    /// <summary>
    /// Escape has two meanings here. During a capture it only ends the capture and the panel stays
    /// open; with no capture running it closes the panel.
    /// </summary>
    [Fact]
    public void Panel_CapturesTheNextKey_EscapeCancels_AndEscapeAfterwardsCloses()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var panel = SettingsPanel.Build(canvas);
        panel.Open();
        _host.Step();
        Assert.True(SettingsPanel.IsOpen);
        var camera = Array.FindIndex(ControlBindings.Controls, c => c.Id == "SwitchCamera");
        panel.BeginCapture(camera, pad: false);
        Press(Key.Escape); // cancels the capture only
        // -1 means that no control is waiting for a key.
        Assert.Equal(-1, panel.Capturing);
        Assert.True(panel.GameObject.ActiveSelf);

        panel.BeginCapture(camera, pad: false);
        Press(Key.V);
        Assert.Equal(Key.V, ControlBindings.GetKey(camera));
        Assert.Equal(-1, panel.Capturing);

        Press(Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(SettingsPanel.IsOpen);
    }

    /// <summary>
    /// The pad button that gets captured may also count as a click on the focused row, which would
    /// start another capture at once. The second BeginCapture plays that click while the button is
    /// still held, and it must have no effect.
    /// </summary>
    [Fact]
    public void Panel_GamepadCapture_TakesTheButton_AndItsOwnClickDoesNotStartAgain()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var panel = SettingsPanel.Build(canvas);
        panel.Open();
        _host.Step();
        var rocket = Array.FindIndex(ControlBindings.Controls, c => c.Id == "Rocket");
        panel.BeginCapture(rocket, pad: true);
        _keys.Hold(GamepadButton.LeftStick);
        _host.Step();
        panel.BeginCapture(rocket, pad: true); // the click of that very press
        _keys.Release(GamepadButton.LeftStick);
        _host.Step();
        Assert.Equal(GamepadButton.LeftStick, ControlBindings.GetPad(rocket));
        Assert.Equal(-1, panel.Capturing);
    }

    /// <summary>
    /// Changes a volume, the quality and a key away from their defaults, then resets both classes,
    /// since each clears its own keys.
    /// </summary>
    [Fact]
    public void ResetAll_ForgetsEverySetting()
    {
        GameSettings.MusicVolume = 0.1f;
        GameSettings.Quality = 0;
        ControlBindings.SetKey(0, Key.I);
        GameSettings.ResetAll();
        ControlBindings.ResetAll();
        // Fails if any settings key is still stored: the reset removes the entries and does not
        // write defaults over them.
        Assert.DoesNotContain(GameSettings.Keys.Concat(ControlBindings.Controls.SelectMany(c => new[] { c.KeyPref, c.PadPref })), _store.HasKey);
        Assert.Equal(1, GameSettings.Quality);
        Assert.Equal(Key.W, ControlBindings.GetKey(0));
    }

    /// <summary>
    /// Takes two steps, one with the key down and one with it up, so that a later press of the same
    /// key counts as new.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Hold(key);
        _host.Step();
        _keys.Release(key);
        _host.Step();
    }
}
