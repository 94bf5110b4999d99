using System.Numerics;

namespace Crashfield.Engine.Input;

/// <summary>
/// What the devices report for one frame: held states, pointer position and wheel, gamepad axes.
/// Edges (down/up this frame) are not stored here: <see cref="Input"/> derives them from two snapshots.
/// A source refills one reused instance per frame, so sampling never allocates.
/// </summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PointerButtonCount = Enum.GetValues<PointerButton>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _pointerButtons = new bool[PointerButtonCount];
    private readonly bool[] _gamepadButtons = new bool[GamepadButtonCount];
    private readonly float[] _gamepadAxes = new float[GamepadAxisCount];

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame in notches; positive = away from the user.</summary>
    public float Wheel { get; set; }

    public bool GamepadConnected { get; set; }

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public bool IsPointerHeld(PointerButton button) => _pointerButtons[(int)button];

    public void SetPointer(PointerButton button, bool held) => _pointerButtons[(int)button] = held;

    public bool IsGamepadButtonHeld(GamepadButton button) => _gamepadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held) => _gamepadButtons[(int)button] = held;

    public float GetGamepadAxis(GamepadAxis axis) => _gamepadAxes[(int)axis];

    public void SetGamepadAxis(GamepadAxis axis, float value) => _gamepadAxes[(int)axis] = value;

    /// <summary>Releases everything and zeroes the wheel; the pointer keeps its position.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_pointerButtons);
        Array.Clear(_gamepadButtons);
        Array.Clear(_gamepadAxes);
        Wheel = 0;
        GamepadConnected = false;
    }

    public void CopyTo(InputSnapshot target)
    {
        Array.Copy(_keys, target._keys, _keys.Length);
        Array.Copy(_pointerButtons, target._pointerButtons, _pointerButtons.Length);
        Array.Copy(_gamepadButtons, target._gamepadButtons, _gamepadButtons.Length);
        Array.Copy(_gamepadAxes, target._gamepadAxes, _gamepadAxes.Length);
        target.PointerPosition = PointerPosition;
        target.Wheel = Wheel;
        target.GamepadConnected = GamepadConnected;
    }
}
