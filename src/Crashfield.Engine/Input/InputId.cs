using System.Runtime.CompilerServices;

namespace Crashfield.Engine.Input;

/// <summary>
/// Names one action or axis of an <see cref="InputActionMap"/>. The game declares its actions and
/// axes as enums and converts with <see cref="Of{T}"/>; <c>default</c> names nothing (never held, axis 0).
/// </summary>
public readonly record struct InputId
{
    private readonly int _slot;

    private InputId(int slot) => _slot = slot;

    /// <summary>True when this names an action or axis.</summary>
    public bool IsSet => _slot > 0;

    /// <summary>Index into the map's tables; -1 when unset.</summary>
    internal int Index => _slot - 1;

    /// <summary>The id of an enum member (its numeric value; members must be 0 or more).</summary>
    public static InputId Of<T>(T value)
        where T : struct, Enum
    {
        long raw = Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
        if (raw < 0 || raw >= int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Input id {value} must be between 0 and {int.MaxValue - 1}.");
        }

        return new InputId((int)raw + 1);
    }

    public override string ToString() => IsSet ? $"#{Index}" : "none";
}
