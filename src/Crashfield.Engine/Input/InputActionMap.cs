namespace Crashfield.Engine.Input;

/// <summary>
/// Binds the game's actions and axes to devices. An action is held while any of its bindings is held;
/// an axis takes the binding with the largest magnitude, so keyboard and gamepad can be mixed freely.
/// </summary>
public sealed class InputActionMap
{
    private enum Source
    {
        Key,
        Pointer,
        GamepadButton,
    }

    private readonly record struct ButtonBinding(Source Source, int Code);

    /// <summary>A key pair (positive, negative) or a gamepad axis scaled by <see cref="Scale"/>.</summary>
    private readonly record struct AxisBinding(Key Positive, Key Negative, GamepadAxis? PadAxis, float Scale);

    private readonly List<ButtonBinding>[] _actions;
    private readonly List<AxisBinding>[] _axes;

    public InputActionMap()
    {
        _actions = new List<ButtonBinding>[Enum.GetValues<InputAction>().Length];
        for (var i = 0; i < _actions.Length; i++)
        {
            _actions[i] = new List<ButtonBinding>();
        }

        _axes = new List<AxisBinding>[Enum.GetValues<InputAxis>().Length];
        for (var i = 0; i < _axes.Length; i++)
        {
            _axes[i] = new List<AxisBinding>();
        }
    }

    /// <summary>Stick values below this magnitude read as 0; above it the range is rescaled to start at 0.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>
    /// The default bindings: W/S/A/D and arrows drive, Space handbrake, R reset, left mouse/J bullets, right mouse/K missiles,
    /// Q rocket, E shield, Esc/P pause, C camera; on a gamepad the triggers drive, the left stick steers, A bullets, B missiles,
    /// X rocket, Y shield, right shoulder handbrake, left shoulder camera, Start pause, Back reset.
    /// </summary>
    public static InputActionMap CreateDefault()
    {
        var map = new InputActionMap();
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

    public InputActionMap Bind(InputAction action, Key key) => Add(action, new ButtonBinding(Source.Key, (int)key));

    public InputActionMap Bind(InputAction action, PointerButton button) => Add(action, new ButtonBinding(Source.Pointer, (int)button));

    public InputActionMap Bind(InputAction action, GamepadButton button) => Add(action, new ButtonBinding(Source.GamepadButton, (int)button));

    /// <summary>Binds a key that drives the axis to +1, and optionally one that drives it to -1.</summary>
    public InputActionMap BindAxis(InputAxis axis, Key positive, Key negative = Key.None)
    {
        _axes[(int)axis].Add(new AxisBinding(positive, negative, null, 1f));
        return this;
    }

    /// <summary>Binds a gamepad axis; <paramref name="scale"/> -1 inverts it.</summary>
    public InputActionMap BindAxis(InputAxis axis, GamepadAxis padAxis, float scale = 1f)
    {
        _axes[(int)axis].Add(new AxisBinding(Key.None, Key.None, padAxis, scale));
        return this;
    }

    public void ClearBindings(InputAction action) => _actions[(int)action].Clear();

    public void ClearBindings(InputAxis axis) => _axes[(int)axis].Clear();

    /// <summary>True while any binding of <paramref name="action"/> is held. Pointer bindings are ignored when
    /// <paramref name="pointerCaptured"/> (the press landed on the UI).</summary>
    public bool IsHeld(InputAction action, InputSnapshot state, bool pointerCaptured)
    {
        var bindings = _actions[(int)action];
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var held = b.Source switch
            {
                Source.Key => state.IsKeyHeld((Key)b.Code),
                Source.Pointer => !pointerCaptured && state.IsPointerHeld((PointerButton)b.Code),
                _ => state.GamepadConnected && state.IsGamepadButtonHeld((GamepadButton)b.Code),
            };
            if (held)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The axis value: the binding with the largest magnitude wins, clamped to the axis range.</summary>
    public float Evaluate(InputAxis axis, InputSnapshot state)
    {
        var best = 0f;
        var bindings = _axes[(int)axis];
        for (var i = 0; i < bindings.Count; i++)
        {
            var value = Read(bindings[i], state);
            if (MathF.Abs(value) > MathF.Abs(best))
            {
                best = value;
            }
        }

        return axis == InputAxis.Steer ? Math.Clamp(best, -1f, 1f) : Math.Clamp(best, 0f, 1f);
    }

    private float Read(AxisBinding binding, InputSnapshot state)
    {
        if (binding.PadAxis is { } padAxis)
        {
            if (!state.GamepadConnected)
            {
                return 0f;
            }

            var raw = state.GetGamepadAxis(padAxis) * binding.Scale;
            var isTrigger = padAxis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            return isTrigger ? raw : ApplyDeadZone(raw);
        }

        var value = 0f;
        if (binding.Positive != Key.None && state.IsKeyHeld(binding.Positive))
        {
            value += 1f;
        }

        if (binding.Negative != Key.None && state.IsKeyHeld(binding.Negative))
        {
            value -= 1f;
        }

        return value;
    }

    private float ApplyDeadZone(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude < StickDeadZone)
        {
            return 0f;
        }

        return MathF.Sign(value) * Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private InputActionMap Add(InputAction action, ButtonBinding binding)
    {
        _actions[(int)action].Add(binding);
        return this;
    }
}
