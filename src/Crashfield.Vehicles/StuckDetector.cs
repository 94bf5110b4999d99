namespace Crashfield.Vehicles;

/// <summary>What the stuck detector asks the computer driver to do.</summary>
public enum StuckAction
{
    None,

    /// <summary>Back away for <see cref="StuckDetector.ReverseDuration"/> seconds.</summary>
    Reverse,

    /// <summary>Backing away did not help: put the truck back on its wheels in the open.</summary>
    Reset,
}

/// <summary>
/// Notices a computer-driven truck that wants to move but does not. The first
/// <see cref="ReverseAttempts"/> times it asks to back away for a while; if the truck is still stuck
/// after that, it asks for a reset. Driving freely for <see cref="RecoveryTime"/> forgets past attempts.
/// </summary>
public sealed class StuckDetector
{
    /// <param name="stuckTime">Seconds of wanting to move without moving before the truck counts as stuck.</param>
    /// <param name="stuckSpeedKmh">Speed under which the truck does not move, km/h.</param>
    /// <param name="reverseDuration">Longest backing away per attempt, seconds (the driver may stop sooner, <see cref="StopReversing"/>).</param>
    /// <param name="reverseAttempts">Attempts to back away before a reset.</param>
    /// <param name="recoveryTime">Seconds of free driving that clear the attempts.</param>
    public StuckDetector(float stuckTime = 2f, float stuckSpeedKmh = 3f, float reverseDuration = 2.5f,
        int reverseAttempts = 2, float recoveryTime = 8f)
    {
        StuckTime = stuckTime;
        StuckSpeedKmh = stuckSpeedKmh;
        ReverseDuration = reverseDuration;
        ReverseAttempts = reverseAttempts;
        RecoveryTime = recoveryTime;
    }

    /// <summary>Seconds of wanting to move without moving before the truck counts as stuck.</summary>
    public float StuckTime { get; set; }

    public float StuckSpeedKmh { get; }

    public float ReverseDuration { get; }

    public int ReverseAttempts { get; }

    public float RecoveryTime { get; }

    /// <summary>True while the driver should back away.</summary>
    public bool IsReversing => _reverseLeft > 0f;

    /// <summary>Attempts to back away since the truck last drove freely.</summary>
    public int Attempts { get; private set; }

    private float _blockedTime;
    private float _freeTime;
    private float _reverseLeft;

    /// <param name="dt">Seconds since the last call.</param>
    /// <param name="speedKmh">Truck speed, km/h (sign ignored).</param>
    /// <param name="wantsToMove">True when the driver asks for throttle.</param>
    public StuckAction Update(float dt, float speedKmh, bool wantsToMove)
    {
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            return StuckAction.None;
        }

        bool moving = Math.Abs(speedKmh) >= StuckSpeedKmh;
        _freeTime = moving ? _freeTime + dt : 0f;
        if (_freeTime >= RecoveryTime)
        {
            Attempts = 0;
        }

        _blockedTime = wantsToMove && !moving ? _blockedTime + dt : 0f;
        if (_blockedTime < StuckTime)
        {
            return StuckAction.None;
        }

        _blockedTime = 0f;
        if (Attempts >= ReverseAttempts)
        {
            Attempts = 0;
            return StuckAction.Reset;
        }

        Attempts++;
        _reverseLeft = ReverseDuration;
        return StuckAction.Reverse;
    }

    /// <summary>
    /// Backs away for <paramref name="seconds"/> by choice (after ramming, to come again); not an attempt.
    /// </summary>
    public void BackOff(float seconds)
    {
        _reverseLeft = Math.Max(_reverseLeft, seconds);
        _blockedTime = 0f;
    }

    /// <summary>The way out is clear: stop backing away now.</summary>
    public void StopReversing() => _reverseLeft = 0f;

    /// <summary>Forgets everything (after a reset or a respawn).</summary>
    public void Clear()
    {
        Attempts = 0;
        _blockedTime = 0f;
        _freeTime = 0f;
        _reverseLeft = 0f;
    }
}
