namespace Crashfield.Engine.Timing;

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private float _until;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override void Begin(Clock clock) => _until = clock.Time + Seconds;

    internal override bool IsOver(Clock clock) => clock.Time >= _until;
}
