namespace Crashfield.Engine.Timing;

/// <summary>Something a coroutine can wait for; the scheduler polls it once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the coroutine yields this; returns the state to poll.</summary>
    internal virtual void Begin(Clock clock)
    {
    }

    internal abstract bool IsOver(Clock clock);
}
