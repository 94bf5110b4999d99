namespace Crashfield.Engine.Timing;

/// <summary>
/// A handle on a routine started with <see cref="Objects.Behaviour.StartCoroutine"/>. The routine runs in one of the
/// scheduler's reusable slots; the handle remembers which run of the slot it names, so a handle kept after its routine
/// ended reads finished and stops nothing, even once the slot runs another routine. A routine may yield a handle to
/// wait until that routine ends. The default handle names no routine (finished).
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineSlot? _slot;
    private readonly int _run;

    internal Coroutine(RoutineSlot slot)
    {
        _slot = slot;
        _run = slot.Run;
    }

    public bool IsRunning => _slot is not null && _slot.Run == _run;

    public bool IsFinished => !IsRunning;

    /// <summary>The slot while it still runs this routine; null once the routine ended.</summary>
    internal RoutineSlot? Slot => IsRunning ? _slot : null;

    public bool Equals(Coroutine other) => ReferenceEquals(_slot, other._slot) && _run == other._run;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _run);

    public static bool operator ==(Coroutine left, Coroutine right) => left.Equals(right);

    public static bool operator !=(Coroutine left, Coroutine right) => !left.Equals(right);
}
