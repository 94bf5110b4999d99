/*
 * Turns values set on a scene object into one scheduled notification. Start picks the channel id,
 * has DeliveryTime work out a local time from the wall clock, and passes both to
 * NotificationManager.SendNotification. The manager must exist by then; without one the
 * notification is logged as an error and dropped, with no later retry.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;

namespace Crashfield.Game.Services;

/// <summary>Schedules one notification when its object starts: after a delay, or at a time of day.</summary>
public class NotificationInstance : Behaviour
{
    public DateTime notificationTimeToSend;
    public int uniqueId;

    /// <summary>Hours, minutes, seconds: the delay, or the time of day.</summary>
    public Vector3 timeInHoursAndMinutesAndSeconds;
    public TimeToTriggerType timeToTriggerType;
    public NotificationChannel_type notificationChannel_Type;
    public bool doRepeat;
    public string notificationTitle = string.Empty;
    public string notificationSubtitleText = string.Empty;
    public string _channelId = string.Empty;

    protected override void Start()
    {
        // An enum value outside the three cases keeps the id already in the field; if that is
        // empty, SendNotification falls back to its default channel.
        _channelId = notificationChannel_Type switch
        {
            NotificationChannel_type.DailyRewardChannel => NotificationManager.ChannelId,
            NotificationChannel_type.ReminderToOpenGameChannel => NotificationManager.ReminderChannelId,
            NotificationChannel_type.DefaultChannel => NotificationManager.NewsChannelId,
            _ => _channelId,
        };
        DateTime localNow = Application.WallClock.GetLocalNow().DateTime;
        notificationTimeToSend = DeliveryTime(timeToTriggerType, localNow, timeInHoursAndMinutesAndSeconds, notificationTimeToSend);
        var manager = NotificationManager.Instance;
        if (manager is null)
        {
            Log.Error($"Notification '{notificationTitle}' was not scheduled: there is no notification manager.");
            return;
        }

        manager.SendNotification(notificationTitle, notificationSubtitleText, notificationTimeToSend, uniqueId, null, doRepeat,
            _channelId, NotificationManager.smallIconName, NotificationManager.largeIconName);
    }

    /// <summary>The local delivery time for <paramref name="type"/> seen at <paramref name="localNow"/>; other types keep <paramref name="current"/>.</summary>
    internal static DateTime DeliveryTime(TimeToTriggerType type, DateTime localNow, Vector3 hms, DateTime current)
    {
        switch (type)
        {
            case TimeToTriggerType.AdditiveTime:
                // Fractions count here and the date may roll over: (1.5, 0, 0) at 23:00 gives
                // 00:30 the next day.
                return localNow.AddHours(hms.X).AddMinutes(hms.Y).AddSeconds(hms.Z);
            case TimeToTriggerType.FixTime:
                int h = (int)hms.X;
                int m = (int)hms.Y;
                int s = (int)hms.Z;
                // Compares whole seconds, and an exact match has not passed yet. For 18:30:00, a
                // clock at 18:30:00 gives today, while 18:30:01 gives tomorrow at 18:30:00. The
                // casts above drop fractions, so an hour of 9.5 counts as 9.
                bool passed = localNow.Hour > h
                    || (localNow.Hour == h && localNow.Minute > m)
                    || (localNow.Hour == h && localNow.Minute == m && localNow.Second > s);
                DateTime day = passed ? localNow.Date.AddDays(1) : localNow.Date;
                return day.AddHours(h).AddMinutes(m).AddSeconds(s);
            default:
                return current;
        }
    }
}
