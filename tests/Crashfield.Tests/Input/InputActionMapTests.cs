/*
 * Checks the key, pointer and gamepad bindings that GameControls.CreateDefaultBindings returns,
 * and the rules by which InputActionMap turns held inputs into axis values and held actions. A
 * test writes raw input into the shared _state snapshot and passes it to Evaluate or IsHeld, so no
 * host, frame or real device takes part. xUnit builds a new instance of the class for each test
 * case, so input set in one case doesn't leak into the next. Gamepad values count only once
 * GamepadConnected is set too.
 */
using Crashfield.Engine.Input;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Input;

public class InputActionMapTests
{
    private readonly InputActionMap _map = GameControls.CreateDefaultBindings();
    private readonly InputSnapshot _state = new();

    [Theory]
    [InlineData(Key.W, InputAxis.Throttle, 1f)]
    [InlineData(Key.Up, InputAxis.Throttle, 1f)]
    [InlineData(Key.S, InputAxis.Brake, 1f)]
    [InlineData(Key.Down, InputAxis.Brake, 1f)]
    [InlineData(Key.D, InputAxis.Steer, 1f)]
    [InlineData(Key.A, InputAxis.Steer, -1f)]
    [InlineData(Key.Right, InputAxis.Steer, 1f)]
    [InlineData(Key.Left, InputAxis.Steer, -1f)]
    public void DefaultKeys_Held_DriveTheirAxis(Key key, InputAxis axis, float expected)
    {
        _state.SetKey(key, true);

        // No precision is given, so one held key must yield exactly 1 or -1 on the first read,
        // with no ramp over time.
        Assert.Equal(expected, _map.Evaluate(axis, _state));
    }

    [Fact]
    public void Steer_OppositeKeysHeld_CancelOut()
    {
        _state.SetKey(Key.A, true);
        _state.SetKey(Key.D, true);

        Assert.Equal(0f, _map.Evaluate(InputAxis.Steer, _state));
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    public void Steer_LeftStick_AppliesDeadZoneAndRescales(float stick, float expected)
    {
        _state.GamepadConnected = true;
        _state.SetGamepadAxis(GamepadAxis.LeftX, stick);

        // The 0.575 row fits a dead zone of 0.15 with the rest stretched to the full range: (0.575
        // - 0.15) / (1 - 0.15) = 0.5. A stick at 0.1 lies inside the zone and reads 0, while full
        // deflection still reads 1.
        Assert.Equal(expected, _map.Evaluate(InputAxis.Steer, _state), 3);
    }

    [Fact]
    public void Throttle_KeyAndHalfTrigger_TakesTheLarger()
    {
        _state.GamepadConnected = true;
        _state.SetGamepadAxis(GamepadAxis.RightTrigger, 0.4f);

        // The trigger comes through unscaled; the stick's rescaling would turn 0.4 into about
        // 0.294.
        Assert.Equal(0.4f, _map.Evaluate(InputAxis.Throttle, _state), 3);

        _state.SetKey(Key.W, true);
        Assert.Equal(1f, _map.Evaluate(InputAxis.Throttle, _state));
    }

    [Fact]
    public void GamepadBindings_PadDisconnected_ReadNothing()
    {
        // Trigger and button are set while GamepadConnected keeps its default, so both must be
        // ignored.
        _state.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        _state.SetGamepadButton(GamepadButton.A, true);

        Assert.Equal(0f, _map.Evaluate(InputAxis.Throttle, _state));
        Assert.False(_map.IsHeld(InputAction.FireBullets, _state, pointerCaptured: false));
    }

    [Theory]
    [InlineData(Key.Space, InputAction.Handbrake)]
    [InlineData(Key.R, InputAction.ResetVehicle)]
    [InlineData(Key.J, InputAction.FireBullets)]
    [InlineData(Key.K, InputAction.FireMissiles)]
    [InlineData(Key.Q, InputAction.Rocket)]
    [InlineData(Key.E, InputAction.Shield)]
    [InlineData(Key.Escape, InputAction.Pause)]
    [InlineData(Key.P, InputAction.Pause)]
    [InlineData(Key.C, InputAction.SwitchCamera)]
    public void DefaultKeys_Held_HoldTheirAction(Key key, InputAction action)
    {
        _state.SetKey(key, true);

        Assert.True(_map.IsHeld(action, _state, pointerCaptured: false));
    }

    [Theory]
    [InlineData(GamepadButton.A, InputAction.FireBullets)]
    [InlineData(GamepadButton.B, InputAction.FireMissiles)]
    [InlineData(GamepadButton.X, InputAction.Rocket)]
    [InlineData(GamepadButton.Y, InputAction.Shield)]
    [InlineData(GamepadButton.RightShoulder, InputAction.Handbrake)]
    [InlineData(GamepadButton.LeftShoulder, InputAction.SwitchCamera)]
    [InlineData(GamepadButton.Start, InputAction.Pause)]
    public void DefaultPadButtons_Held_HoldTheirAction(GamepadButton button, InputAction action)
    {
        _state.GamepadConnected = true;
        _state.SetGamepadButton(button, true);

        Assert.True(_map.IsHeld(action, _state, pointerCaptured: false));
    }

    [Fact]
    public void AnyGamesEnum_BoundAndRead_WithTheAxisRangeItWasGiven()
    {
        // BindAxis takes the positive key first and the negative key second. Up is the negative
        // key of Scroll and the positive key of Zoom, so holding it gives -1 on one and 1 on the
        // other, inside Zoom's range of 0 to 1.
        var map = new InputActionMap()
            .Bind(MenuAction.Back, Key.Backspace)
            .BindAxis(MenuAxis.Scroll, Key.Down, Key.Up)
            .BindAxis(MenuAxis.Zoom, Key.Up, Key.Down)
            .SetAxisRange(MenuAxis.Zoom, 0f, 1f);
        _state.SetKey(Key.Up, true);
        _state.SetKey(Key.Backspace, true);

        Assert.True(map.IsHeld(MenuAction.Back, _state, pointerCaptured: false));
        Assert.False(map.IsHeld(MenuAction.Confirm, _state, pointerCaptured: false));
        Assert.Equal(-1f, map.Evaluate(MenuAxis.Scroll, _state));
        Assert.Equal(1f, map.Evaluate(MenuAxis.Zoom, _state));
        // An id that was never bound reads 0 instead of throwing.
        Assert.Equal(0f, map.Evaluate(default(InputId), _state));
    }

    [Fact]
    public void PointerBinding_PointerCapturedByUi_IsIgnoredButKeysStillCount()
    {
        _state.SetPointer(PointerButton.Left, true);

        Assert.True(_map.IsHeld(InputAction.FireBullets, _state, pointerCaptured: false));
        // The press is the same as a line earlier; just the capture flag, passed in by the caller,
        // hides it.
        Assert.False(_map.IsHeld(InputAction.FireBullets, _state, pointerCaptured: true));

        _state.SetKey(Key.J, true);
        Assert.True(_map.IsHeld(InputAction.FireBullets, _state, pointerCaptured: true));
    }

    private enum MenuAction
    {
        Confirm,
        Back,
    }

    private enum MenuAxis
    {
        /// <summary>
        /// Axis values needn't start at 0 to be usable as ids.
        /// </summary>
        Scroll = 3,
        Zoom,
    }
}
