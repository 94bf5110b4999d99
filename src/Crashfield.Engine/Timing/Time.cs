using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Timing;

/// <summary>
/// The game's view of time. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step and
/// <see cref="CurrentTime"/> the fixed-step time. Pausing sets <see cref="TimeScale"/> to 1e-4.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds since the runtime began.</summary>
    public static float CurrentTime => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;

    /// <summary>Scaled length of this frame (or of this fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    /// <summary>The fixed step of scaled time, 0.02 s.</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0f ? value : Timing.Clock.DefaultFixedDeltaTime;
    }

    public static float FixedTime => Clock.FixedTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;

    private static Clock Clock => Runtime.Current.Clock;
}
