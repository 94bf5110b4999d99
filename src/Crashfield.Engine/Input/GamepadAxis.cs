namespace Crashfield.Engine.Input;

/// <summary>
/// Gamepad axes. Sticks run -1..1 (x right, y DOWN, as the pads report it); triggers run 0 (released) .. 1 (fully pulled).
/// </summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
