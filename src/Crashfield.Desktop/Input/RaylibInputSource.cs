/*
 * Copies the present state of the keyboard, mouse and one gamepad into the engine's InputSnapshot,
 * so code reading the snapshot needs no raylib types. Two static tables pair engine keys and
 * buttons with raylib's; Sample walks them and writes each state, pressed or not. Mouse values and
 * gamepad axes are copied one by one, with triggers rescaled on the way. The class keeps no state
 * between calls, so turning held states into presses and releases is left to the snapshot's side.
 */
using Crashfield.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineGamepadAxis = Crashfield.Engine.Input.GamepadAxis;
using EngineGamepadButton = Crashfield.Engine.Input.GamepadButton;

namespace Crashfield.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad from raylib once per frame. raylib polls device state (it does not queue
/// events), so a press and release that both happen between two frames is never seen; at 60 fps that needs a click shorter
/// than about 16 ms, which people rarely manage, but scripted input (xdotool click) does.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// raylib numbers gamepads from 0, and each gamepad read here uses this slot, so a pad in
    /// another slot has no effect.
    /// </summary>
    private const int Pad = 0;

    /// <summary>
    /// Built once, when the type is initialised. Sample sets only the keys paired here, so a new
    /// engine key needs an entry in BuildKeyTable before it can respond.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>
    /// raylib names face buttons by position: A is the bottom one of the right-hand group, Y the
    /// top one. LeftTrigger1 and RightTrigger1 are the shoulder buttons; the analogue triggers are
    /// read as axes in Sample.
    /// </summary>
    private static readonly (EngineGamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (EngineGamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineGamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineGamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (EngineGamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineGamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineGamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineGamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineGamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EngineGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (EngineGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    public void Sample(InputSnapshot snapshot)
    {
        foreach (var (key, raylib) in Keys)
        {
            // IsKeyDown is true for as long as the key is held, and false is written too, which is
            // how a release reaches the snapshot.
            snapshot.SetKey(key, IsKeyDown(raylib));
        }

        snapshot.PointerPosition = GetMousePosition();
        snapshot.Wheel = GetMouseWheelMove();
        snapshot.SetPointer(PointerButton.Left, IsMouseButtonDown(MouseButton.Left));
        snapshot.SetPointer(PointerButton.Right, IsMouseButtonDown(MouseButton.Right));
        snapshot.SetPointer(PointerButton.Middle, IsMouseButtonDown(MouseButton.Middle));

        snapshot.GamepadConnected = IsGamepadAvailable(Pad);
        // With no pad connected, the snapshot's gamepad buttons and axes are not written at all.
        if (!snapshot.GamepadConnected)
        {
            return;
        }

        foreach (var (button, raylib) in PadButtons)
        {
            snapshot.SetGamepadButton(button, IsGamepadButtonDown(Pad, raylib));
        }

        // Stick values go through as raylib gives them, with no dead zone or sign change applied
        // here.
        snapshot.SetGamepadAxis(EngineGamepadAxis.LeftX, GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        snapshot.SetGamepadAxis(EngineGamepadAxis.LeftY, GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        snapshot.SetGamepadAxis(EngineGamepadAxis.RightX, GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        snapshot.SetGamepadAxis(EngineGamepadAxis.RightY, GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
        // Rescaled so that a raw -1 gives 0, a raw 0 gives 0.5 and a raw 1 gives 1.
        snapshot.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, TriggerValue(Raylib_cs.GamepadAxis.LeftTrigger));
        snapshot.SetGamepadAxis(EngineGamepadAxis.RightTrigger, TriggerValue(Raylib_cs.GamepadAxis.RightTrigger));
    }

    /// <summary>GLFW reports triggers from -1 (released) to 1 (pulled); the engine wants 0..1.</summary>
    private static float TriggerValue(Raylib_cs.GamepadAxis axis) =>
        Math.Clamp((GetGamepadAxisMovement(Pad, axis) + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The offset carries over between the enums: Key.C is 2 past Key.A, so it pairs with
            // KeyboardKey.A + 2. This holds only while both enums keep the run unbroken and in the
            // same order, as do the digit and function-key loops below.
            table.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            table.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        // These keys form no run shared by both enums, so they are paired by name.
        table.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        });
        return table.ToArray();
    }
}
