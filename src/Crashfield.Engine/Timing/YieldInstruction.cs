namespace Crashfield.Engine.Timing;

/// <summary>
/// Something a coroutine can wait for; the scheduler polls it once per frame. What a wait needs to remember (when it
/// ends) is kept by the waiting routine, not by the instruction, so one instruction may serve any number of routines
/// at once and be kept and yielded again and again: waiting makes no garbage.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called when a routine yields this; returns the value the routine keeps and passes back to <see cref="IsOver"/>.</summary>
    internal virtual float Begin(Clock clock) => 0f;

    internal abstract bool IsOver(Clock clock, float begun);
}
