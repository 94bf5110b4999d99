namespace Crashfield.Engine.Input;

/// <summary>
/// Binds a game's actions and axes (named by <see cref="InputId"/>s, usually the game's own enums)
/// to devices. An action is held while any of its bindings is held; an axis takes the binding with
/// the largest magnitude, so keyboard and gamepad can be mixed freely, clamped to the axis range
/// (-1..1 unless <see cref="SetAxisRange"/> says otherwise). The engine knows no actions of its own.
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

    private readonly record struct AxisRange(float Min, float Max);

    private List<ButtonBinding>[] _actions = Array.Empty<List<ButtonBinding>>();
    private List<AxisBinding>[] _axes = Array.Empty<List<AxisBinding>>();
    private AxisRange[] _ranges = Array.Empty<AxisRange>();

    /// <summary>Stick values below this magnitude read as 0; above it the range is rescaled to start at 0.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    public InputActionMap Bind<TAction>(TAction action, Key key)
        where TAction : struct, Enum => Add(InputId.Of(action), new ButtonBinding(Source.Key, (int)key));

    public InputActionMap Bind<TAction>(TAction action, PointerButton button)
        where TAction : struct, Enum => Add(InputId.Of(action), new ButtonBinding(Source.Pointer, (int)button));

    public InputActionMap Bind<TAction>(TAction action, GamepadButton button)
        where TAction : struct, Enum => Add(InputId.Of(action), new ButtonBinding(Source.GamepadButton, (int)button));

    /// <summary>Binds a key that drives the axis to +1, and optionally one that drives it to -1.</summary>
    public InputActionMap BindAxis<TAxis>(TAxis axis, Key positive, Key negative = Key.None)
        where TAxis : struct, Enum
    {
        AxisList(InputId.Of(axis)).Add(new AxisBinding(positive, negative, null, 1f));
        return this;
    }

    /// <summary>Binds a gamepad axis; <paramref name="scale"/> -1 inverts it.</summary>
    public InputActionMap BindAxis<TAxis>(TAxis axis, GamepadAxis padAxis, float scale = 1f)
        where TAxis : struct, Enum
    {
        AxisList(InputId.Of(axis)).Add(new AxisBinding(Key.None, Key.None, padAxis, scale));
        return this;
    }

    /// <summary>Sets the range an axis is clamped to (0..1 for a pedal).</summary>
    public InputActionMap SetAxisRange<TAxis>(TAxis axis, float min, float max)
        where TAxis : struct, Enum
    {
        var id = InputId.Of(axis);
        AxisList(id);
        _ranges[id.Index] = new AxisRange(MathF.Min(min, max), MathF.Max(min, max));
        return this;
    }

    public void ClearBindings<TAction>(TAction action)
        where TAction : struct, Enum
    {
        var id = InputId.Of(action);
        if (id.Index < _actions.Length)
        {
            _actions[id.Index].Clear();
        }
    }

    public void ClearAxisBindings<TAxis>(TAxis axis)
        where TAxis : struct, Enum
    {
        var id = InputId.Of(axis);
        if (id.Index < _axes.Length)
        {
            _axes[id.Index].Clear();
        }
    }

    public bool IsHeld<TAction>(TAction action, InputSnapshot state, bool pointerCaptured)
        where TAction : struct, Enum => IsHeld(InputId.Of(action), state, pointerCaptured);

    public float Evaluate<TAxis>(TAxis axis, InputSnapshot state)
        where TAxis : struct, Enum => Evaluate(InputId.Of(axis), state);

    /// <summary>True while any binding of <paramref name="action"/> is held. Pointer bindings are ignored when
    /// <paramref name="pointerCaptured"/> (the press landed on the UI).</summary>
    public bool IsHeld(InputId action, InputSnapshot state, bool pointerCaptured)
    {
        if (!action.IsSet || action.Index >= _actions.Length)
        {
            return false;
        }

        var bindings = _actions[action.Index];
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
    public float Evaluate(InputId axis, InputSnapshot state)
    {
        if (!axis.IsSet || axis.Index >= _axes.Length)
        {
            return 0f;
        }

        var best = 0f;
        var bindings = _axes[axis.Index];
        for (var i = 0; i < bindings.Count; i++)
        {
            var value = Read(bindings[i], state);
            if (MathF.Abs(value) > MathF.Abs(best))
            {
                best = value;
            }
        }

        var range = _ranges[axis.Index];
        return Math.Clamp(best, range.Min, range.Max);
    }

    private static List<T>[] Grow<T>(List<T>[] lists, int count)
    {
        if (count <= lists.Length)
        {
            return lists;
        }

        var grown = new List<T>[count];
        Array.Copy(lists, grown, lists.Length);
        for (var i = lists.Length; i < count; i++)
        {
            grown[i] = new List<T>();
        }

        return grown;
    }

    private List<AxisBinding> AxisList(InputId id)
    {
        if (id.Index >= _axes.Length)
        {
            int old = _ranges.Length;
            _axes = Grow(_axes, id.Index + 1);
            Array.Resize(ref _ranges, id.Index + 1);
            for (var i = old; i < _ranges.Length; i++)
            {
                _ranges[i] = new AxisRange(-1f, 1f);
            }
        }

        return _axes[id.Index];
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

    private InputActionMap Add(InputId action, ButtonBinding binding)
    {
        _actions = Grow(_actions, action.Index + 1);
        _actions[action.Index].Add(binding);
        return this;
    }
}
