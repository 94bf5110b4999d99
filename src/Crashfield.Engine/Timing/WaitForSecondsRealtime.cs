namespace Crashfield.Engine.Timing;

/// <summary>Waits this many real seconds, regardless of the time scale (menus while paused). Holds no state of its own.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override float Begin(Clock clock) => clock.UnscaledTime + Seconds;

    internal override bool IsOver(Clock clock, float until) => clock.UnscaledTime >= until;
}
