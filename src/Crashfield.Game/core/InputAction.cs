namespace Crashfield.Game.Core;

/// <summary>On/off actions of the game, bound to keys, pointer buttons and gamepad buttons by <see cref="GameControls"/>.</summary>
public enum InputAction
{
    Handbrake = 0,
    ResetVehicle,
    FireBullets,
    FireMissiles,
    Rocket,
    Shield,
    Pause,
    SwitchCamera,
}
