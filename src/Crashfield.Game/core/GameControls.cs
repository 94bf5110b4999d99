using Crashfield.Engine.Input;
using Crashfield.Vehicles;

namespace Crashfield.Game.Core;

/// <summary>
/// The game's default bindings of its <see cref="InputAction"/>s and <see cref="InputAxis"/> values, and
/// the truck controls the player's truck reads. Every runtime starts with an empty action map; the
/// game installs these when it registers its scenes (a test that reads game actions calls <see cref="Install"/>).
/// </summary>
public static class GameControls
{
    /// <summary>What the player's <see cref="PlayerTruckInput"/> reads: the driving axes, handbrake and reset.</summary>
    public static readonly TruckControls Truck = new(
        InputId.Of(InputAxis.Throttle),
        InputId.Of(InputAxis.Brake),
        InputId.Of(InputAxis.Steer),
        InputId.Of(InputAction.Handbrake),
        InputId.Of(InputAction.ResetVehicle));

    /// <summary>Makes the default bindings the ones <see cref="Input"/> reads.</summary>
    public static void Install() => Input.Actions = CreateDefaultBindings();

    /// <summary>
    /// W/S/A/D and arrows drive, Space handbrake, R reset, left mouse/J bullets, right mouse/K missiles, Q rocket,
    /// E shield, Esc/P pause, C camera; on a gamepad the triggers drive, the left stick steers, A bullets, B missiles,
    /// X rocket, Y shield, right shoulder handbrake, left shoulder camera, Start pause, Back reset.
    /// </summary>
    public static InputActionMap CreateDefaultBindings()
    {
        var map = new InputActionMap();
        map.SetAxisRange(InputAxis.Throttle, 0f, 1f).SetAxisRange(InputAxis.Brake, 0f, 1f).SetAxisRange(InputAxis.Steer, -1f, 1f);
        map.BindAxis(InputAxis.Throttle, Key.W).BindAxis(InputAxis.Throttle, Key.Up).BindAxis(InputAxis.Throttle, GamepadAxis.RightTrigger);
        map.BindAxis(InputAxis.Brake, Key.S).BindAxis(InputAxis.Brake, Key.Down).BindAxis(InputAxis.Brake, GamepadAxis.LeftTrigger);
        map.BindAxis(InputAxis.Steer, Key.D, Key.A).BindAxis(InputAxis.Steer, Key.Right, Key.Left).BindAxis(InputAxis.Steer, GamepadAxis.LeftX);

        map.Bind(InputAction.Handbrake, Key.Space).Bind(InputAction.Handbrake, GamepadButton.RightShoulder);
        map.Bind(InputAction.ResetVehicle, Key.R).Bind(InputAction.ResetVehicle, GamepadButton.Back);
        map.Bind(InputAction.FireBullets, PointerButton.Left).Bind(InputAction.FireBullets, Key.J).Bind(InputAction.FireBullets, GamepadButton.A);
        map.Bind(InputAction.FireMissiles, PointerButton.Right).Bind(InputAction.FireMissiles, Key.K).Bind(InputAction.FireMissiles, GamepadButton.B);
        map.Bind(InputAction.Rocket, Key.Q).Bind(InputAction.Rocket, GamepadButton.X);
        map.Bind(InputAction.Shield, Key.E).Bind(InputAction.Shield, GamepadButton.Y);
        map.Bind(InputAction.Pause, Key.Escape).Bind(InputAction.Pause, Key.P).Bind(InputAction.Pause, GamepadButton.Start);
        map.Bind(InputAction.SwitchCamera, Key.C).Bind(InputAction.SwitchCamera, GamepadButton.LeftShoulder);
        return map;
    }
}
