using System.Collections;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Timing;

/// <summary>
/// One running routine of the <see cref="CoroutineScheduler"/>: its owner, its stack of nested enumerators and what
/// it waits for. Slots are kept and reused, so starting a routine in play makes no scheduler garbage.
/// </summary>
internal sealed class RoutineSlot
{
    /// <summary>Deep enough for any routine of the game; a deeper nesting grows it once.</summary>
    private const int StackDepth = 4;

    public Stack<IEnumerator> Stack { get; } = new(StackDepth);

    public Behaviour? Owner { get; set; }

    /// <summary>What the routine waits for: null (the next frame), a yield instruction, an async operation or a routine handle.</summary>
    public object? Waiting { get; set; }

    /// <summary>What the yield instruction being waited for returned when the wait began (its end time).</summary>
    public float Begun { get; set; }

    /// <summary>Counts the routines this slot has run; a handle is current while its run is the slot's.</summary>
    public int Run { get; private set; }

    public bool InUse => Owner is not null;

    /// <summary>Ends the routine it runs: every handle on it reads finished from now on.</summary>
    public void Finish()
    {
        Run++;
        Stack.Clear();
        Waiting = null;
        Owner = null;
    }
}
