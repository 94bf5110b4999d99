using System.Numerics;

namespace Crashfield.Engine.Input;

/// <summary>
/// The game's view of the devices for the current frame. The runtime's input system calls <see cref="BeginFrame"/> once at
/// the start of every frame, before any other system or behaviour; everything read during the frame (Update, LateUpdate,
/// OnGUI) then sees the same snapshot. "Down" and "Up" are true for exactly one frame each. A press and release that both
/// fall between two samples is not seen (polling backends). Actions and axes are the game's own, bound in <see cref="Actions"/>.
/// Creating a runtime starts input afresh: an idle headless source and an empty action map.
/// </summary>
public static class Input
{
    private static InputSnapshot _current = new();
    private static InputSnapshot _previous = new();
    private static IInputSource _source = new HeadlessInputSource();
    private static bool _pointerCaptured;
    private static bool _previousPointerCaptured;
    private static int _sampleCount;

    /// <summary>Where snapshots come from. Setting it starts afresh (nothing held, no edges).</summary>
    public static IInputSource Source
    {
        get => _source;
        set => Reset(value);
    }

    /// <summary>The bindings of the game's actions and axes (the game installs its defaults).</summary>
    public static InputActionMap Actions { get; set; } = new();

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public static Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in screen pixels (0 on the first frame).</summary>
    public static Vector2 PointerDelta => _sampleCount > 1 ? _current.PointerPosition - _previous.PointerPosition : Vector2.Zero;

    /// <summary>Wheel notches this frame; positive = away from the user.</summary>
    public static float Wheel => _current.Wheel;

    public static bool GamepadConnected => _current.GamepadConnected;

    /// <summary>
    /// True while a pointer press that began on a UI element is held: pointer bindings of the action map are then ignored,
    /// so a click on a HUD button does not also fire the machine gun.
    /// </summary>
    public static bool PointerCapturedByUi => _pointerCaptured;

    /// <summary>Samples the source. Called once per frame by the input system before anything reads input.</summary>
    public static void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _previous.CopyTo(_current);
        _source.Sample(_current);
        _sampleCount++;

        _previousPointerCaptured = _pointerCaptured;
        if (_pointerCaptured && !AnyPointerHeld(_current))
        {
            _pointerCaptured = false;
        }
    }

    /// <summary>Drops all state and starts over with <paramref name="source"/> (default: an idle headless source).</summary>
    public static void Reset(IInputSource? source = null)
    {
        _source = source ?? new HeadlessInputSource();
        _current.Clear();
        _current.PointerPosition = Vector2.Zero;
        _previous.Clear();
        _previous.PointerPosition = Vector2.Zero;
        _pointerCaptured = false;
        _previousPointerCaptured = false;
        _sampleCount = 0;
    }

    /// <summary>Called by the UI when a pointer press lands on one of its elements; lasts until every button is released.</summary>
    public static void CapturePointer() => _pointerCaptured = true;

    public static bool GetKey(Key key) => _current.IsKeyHeld(key);

    public static bool GetKeyDown(Key key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);

    public static bool GetKeyUp(Key key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    public static bool GetPointerButton(PointerButton button) => _current.IsPointerHeld(button);

    public static bool GetPointerButtonDown(PointerButton button) => _current.IsPointerHeld(button) && !_previous.IsPointerHeld(button);

    public static bool GetPointerButtonUp(PointerButton button) => !_current.IsPointerHeld(button) && _previous.IsPointerHeld(button);

    public static bool GetGamepadButton(GamepadButton button) => _current.GamepadConnected && _current.IsGamepadButtonHeld(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => GetGamepadButton(button) && !WasGamepadButtonHeld(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => !GetGamepadButton(button) && WasGamepadButtonHeld(button);

    /// <summary>Sticks -1..1 (y down), triggers 0..1; 0 without a gamepad.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => _current.GamepadConnected ? _current.GetGamepadAxis(axis) : 0f;

    /// <summary>An axis of the game (within the range the map gives it), from the bindings in <see cref="Actions"/>.</summary>
    public static float GetAxis<TAxis>(TAxis axis)
        where TAxis : struct, Enum => GetAxis(InputId.Of(axis));

    public static bool GetAction<TAction>(TAction action)
        where TAction : struct, Enum => GetAction(InputId.Of(action));

    public static bool GetActionDown<TAction>(TAction action)
        where TAction : struct, Enum => GetActionDown(InputId.Of(action));

    public static bool GetActionUp<TAction>(TAction action)
        where TAction : struct, Enum => GetActionUp(InputId.Of(action));

    public static float GetAxis(InputId axis) => Actions.Evaluate(axis, _current);

    public static bool GetAction(InputId action) => Actions.IsHeld(action, _current, _pointerCaptured);

    public static bool GetActionDown(InputId action) => GetAction(action) && !Actions.IsHeld(action, _previous, _previousPointerCaptured);

    public static bool GetActionUp(InputId action) => !GetAction(action) && Actions.IsHeld(action, _previous, _previousPointerCaptured);

    private static bool WasGamepadButtonHeld(GamepadButton button) => _previous.GamepadConnected && _previous.IsGamepadButtonHeld(button);

    private static bool AnyPointerHeld(InputSnapshot state) =>
        state.IsPointerHeld(PointerButton.Left) || state.IsPointerHeld(PointerButton.Right) || state.IsPointerHeld(PointerButton.Middle);
}
