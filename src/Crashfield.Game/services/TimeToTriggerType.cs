namespace Crashfield.Game.Services;

/// <summary>How a <see cref="NotificationInstance"/> reads its time.</summary>
public enum TimeToTriggerType
{
    /// <summary>A delay from now.</summary>
    AdditiveTime = 0,

    /// <summary>A time of day: today, or tomorrow once it has passed.</summary>
    FixTime = 1,
}
