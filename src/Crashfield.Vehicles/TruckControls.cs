using Crashfield.Engine.Input;

namespace Crashfield.Vehicles;

/// <summary>Which of the game's input axes and actions drive a player's truck.</summary>
/// <param name="Throttle">Axis 0..1.</param>
/// <param name="Brake">Axis 0..1.</param>
/// <param name="Steer">Axis -1 (left) .. 1 (right).</param>
/// <param name="Handbrake">Action held for the handbrake.</param>
/// <param name="Reset">Action pressed to put the truck back on its wheels.</param>
public readonly record struct TruckControls(InputId Throttle, InputId Brake, InputId Steer, InputId Handbrake, InputId Reset);
