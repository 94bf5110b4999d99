namespace Crashfield.Game.Services;

/// <summary>The channel a <see cref="NotificationInstance"/> posts on.</summary>
public enum NotificationChannel_type
{
    DailyRewardChannel = 0,
    ReminderToOpenGameChannel = 1,
    DefaultChannel = 2,
}
