namespace Crashfield.Engine.Timing;

/// <summary>Waits this many real seconds, regardless of the time scale (menus while paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private float _until;

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override void Begin(Clock clock) => _until = clock.UnscaledTime + Seconds;

    internal override bool IsOver(Clock clock) => clock.UnscaledTime >= _until;
}
