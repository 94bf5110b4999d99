namespace Crashfield.Engine.Timing;

/// <summary>Waits this many seconds of scaled game time. Holds no state of its own: keep one and yield it as often as needed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override float Begin(Clock clock) => clock.Time + Seconds;

    internal override bool IsOver(Clock clock, float until) => clock.Time >= until;
}
