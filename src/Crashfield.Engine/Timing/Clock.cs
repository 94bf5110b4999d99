namespace Crashfield.Engine.Timing;

/// <summary>
/// The frame clock of one runtime. The host feeds it real (unscaled) frame lengths; everything the
/// game reads is scaled by <see cref="TimeScale"/>. One frame counts at most <see cref="MaximumDeltaTime"/>
/// so that a long stall does not turn into a burst of physics steps.
/// </summary>
internal sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public float Time { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = 0.1f;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public float FixedAccumulator { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    public void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        FrameCount++;
        FixedAccumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step out of the accumulator if a whole one is there.</summary>
    public bool TryBeginFixedStep()
    {
        // A small tolerance keeps 1/50 s frames from drifting a step behind through rounding.
        if (FixedAccumulator + 1e-7f < FixedDeltaTime)
        {
            return false;
        }

        FixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    public void EndFixedStep() => InFixedStep = false;

    /// <summary>Drops steps that could not be run this frame, so the simulation slows down instead of spiralling.</summary>
    public void DropBacklog(int maxSteps) => FixedAccumulator = MathF.Min(FixedAccumulator, FixedDeltaTime * maxSteps);
}
