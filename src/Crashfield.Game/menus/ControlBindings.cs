using Crashfield.Engine.Input;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>
/// The player's key and gamepad bindings: one rebindable key and one rebindable gamepad button per control, stored
/// under "Settings.Key." and "Settings.Pad." keys. The arrow keys, the mouse buttons, the sticks and triggers and Esc
/// (pause) stay bound whatever the player chooses, so the game can always be driven and paused.
/// </summary>
public static class ControlBindings
{
    /// <summary>The rebindable controls, in the order the settings list shows them.</summary>
    public static readonly Control[] Controls =
    {
        new("Throttle", "ACCELERATE", Key.W, null, null, "RT"),
        new("Brake", "BRAKE / REVERSE", Key.S, null, null, "LT"),
        new("SteerLeft", "STEER LEFT", Key.A, null, null, "L-STICK"),
        new("SteerRight", "STEER RIGHT", Key.D, null, null, "L-STICK"),
        new("FireBullets", "MACHINE GUN", Key.J, GamepadButton.A, InputAction.FireBullets),
        new("FireMissiles", "MISSILES", Key.K, GamepadButton.B, InputAction.FireMissiles),
        new("Rocket", "ROCKET", Key.Q, GamepadButton.X, InputAction.Rocket),
        new("Shield", "SHIELD", Key.E, GamepadButton.Y, InputAction.Shield),
        new("Handbrake", "HANDBRAKE", Key.Space, GamepadButton.RightShoulder, InputAction.Handbrake),
        new("SwitchCamera", "CAMERA", Key.C, GamepadButton.LeftShoulder, InputAction.SwitchCamera),
        new("ResetVehicle", "RESET TRUCK", Key.R, GamepadButton.Back, InputAction.ResetVehicle),
        new("Pause", "PAUSE", Key.P, GamepadButton.Start, InputAction.Pause),
    };

    /// <summary>Keys a control may not take: menus and the window use them.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.F11 or Key.F12 or Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter;

    public static Key GetKey(int control)
    {
        var c = Controls[control];
        var stored = (Key)Prefs.GetInt(c.KeyPref, (int)c.DefaultKey);
        return Enum.IsDefined(stored) && !IsReserved(stored) ? stored : c.DefaultKey;
    }

    public static GamepadButton? GetPad(int control)
    {
        var c = Controls[control];
        if (c.DefaultPad is not { } fallback)
        {
            return null;
        }

        var stored = (GamepadButton)Prefs.GetInt(c.PadPref, (int)fallback);
        return Enum.IsDefined(stored) && !IsReservedPad(stored) ? stored : fallback;
    }

    /// <summary>Binds <paramref name="key"/> to a control; a control that had it takes this control's old key.</summary>
    public static void SetKey(int control, Key key)
    {
        if (IsReserved(key))
        {
            return;
        }

        var old = GetKey(control);
        for (var i = 0; i < Controls.Length; i++)
        {
            if (i != control && GetKey(i) == key)
            {
                Prefs.SetInt(Controls[i].KeyPref, (int)old);
            }
        }

        Prefs.SetInt(Controls[control].KeyPref, (int)key);
        GameSettings.Touch();
    }

    /// <summary>Binds a gamepad button to a control; a control that had it takes this control's old button.</summary>
    public static void SetPad(int control, GamepadButton button)
    {
        if (GetPad(control) is not { } old || IsReservedPad(button))
        {
            return;
        }

        for (var i = 0; i < Controls.Length; i++)
        {
            if (i != control && GetPad(i) == button)
            {
                Prefs.SetInt(Controls[i].PadPref, (int)old);
            }
        }

        Prefs.SetInt(Controls[control].PadPref, (int)button);
        GameSettings.Touch();
    }

    public static void ResetAll()
    {
        foreach (var c in Controls)
        {
            Prefs.DeleteKey(c.KeyPref);
            Prefs.DeleteKey(c.PadPref);
        }

        GameSettings.Touch();
    }

    /// <summary>The action map of the stored bindings (the defaults when nothing is stored).</summary>
    public static InputActionMap BuildMap()
    {
        var map = new InputActionMap();
        map.SetAxisRange(InputAxis.Throttle, 0f, 1f).SetAxisRange(InputAxis.Brake, 0f, 1f).SetAxisRange(InputAxis.Steer, -1f, 1f);
        map.BindAxis(InputAxis.Throttle, GetKey(0)).BindAxis(InputAxis.Throttle, Key.Up).BindAxis(InputAxis.Throttle, GamepadAxis.RightTrigger);
        map.BindAxis(InputAxis.Brake, GetKey(1)).BindAxis(InputAxis.Brake, Key.Down).BindAxis(InputAxis.Brake, GamepadAxis.LeftTrigger);
        map.BindAxis(InputAxis.Steer, GetKey(3), GetKey(2)).BindAxis(InputAxis.Steer, Key.Right, Key.Left).BindAxis(InputAxis.Steer, GamepadAxis.LeftX);
        for (var i = 0; i < Controls.Length; i++)
        {
            if (Controls[i].Action is not { } action)
            {
                continue;
            }

            map.Bind(action, GetKey(i));
            if (GetPad(i) is { } pad)
            {
                map.Bind(action, pad);
            }
        }

        map.Bind(InputAction.FireBullets, PointerButton.Left);
        map.Bind(InputAction.FireMissiles, PointerButton.Right);
        map.Bind(InputAction.Pause, Key.Escape);
        return map;
    }

    /// <summary>Puts the stored bindings into effect.</summary>
    public static void Apply() => Input.Actions = BuildMap();

    /// <summary>Short text of a key for the settings list.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Space => "SPACE",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Backspace => "BACKSPACE",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string PadName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "BACK",
        GamepadButton.Start => "START",
        GamepadButton.LeftStick => "L-STICK",
        GamepadButton.RightStick => "R-STICK",
        _ => button.Value.ToString().ToUpperInvariant(),
    };

    /// <summary>The d-pad moves the menu focus, so it cannot drive a control.</summary>
    private static bool IsReservedPad(GamepadButton button) =>
        button is GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight;

    /// <summary>
    /// One rebindable control: its store name, its label, its default key and button, and the action it drives; the
    /// driving controls keep the triggers and the stick, named by <paramref name="FixedPad"/>.
    /// </summary>
    public sealed record Control(string Id, string Label, Key DefaultKey, GamepadButton? DefaultPad, InputAction? Action, string? FixedPad = null)
    {
        public string KeyPref => GameSettings.Prefix + "Key." + Id;

        public string PadPref => GameSettings.Prefix + "Pad." + Id;
    }
}
