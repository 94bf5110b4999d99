/*
 * Gives the game one place to send notifications through, on top of an INotificationsService.
 * Awake finds the service and settles which object is the single instance, then Start registers
 * the channels and clears the old schedule. SendNotification fills in a notification and schedules
 * it; the short, long and retention helpers call it with UTC times, and NotificationInstance calls
 * it with local ones. With ScheduledNotifications as the service, Start must have run before
 * anything is sent, because no notification is created until the channels are registered.
 */
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Notifications;

namespace Crashfield.Game.Services;

/// <summary>
/// Registers the game's three notification channels, wipes what an earlier run scheduled, and
/// builds every notification the game sends. One per process; it survives scene loads.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    public static string smallIconName = "icon_0";
    public static string largeIconName = "icon_1";

    private static NotificationManager? instance;

    /// <summary>The notifications service; by default the one on this object.</summary>
    public INotificationsService? manager;

    public GameObject? dailyRewardAdditivePrefab;
    public double shortDelay = 10;
    public double longDelay = 60;
    public string retentionIconName = "icon_0";
    public string retentionLargeIconName = "icon_1";
    public string eventIconName = "alarm";
    public string eventLargeIconName = "icon_1";

    /// <summary>
    /// Must stay above Channels: static initializers run in textual order, and building the
    /// channels reads this array, which would still be null if it were declared later.
    /// </summary>
    private static readonly int[] VibrationPattern = [0, 400, 200, 400];

    /// <summary>
    /// Hides a destroyed manager from callers, so a stale reference reads as null and Awake lets a
    /// new object take its place.
    /// </summary>
    public static NotificationManager? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>The three channels in the order they are registered.</summary>
    public static IReadOnlyList<NotificationChannel> Channels { get; } =
    [
        Channel(ChannelId, "Game Alerts", "Game notifications"),
        Channel(NewsChannelId, "News", "News and Events"),
        Channel(ReminderChannelId, "Reminders", "Reminder notifications"),
    ];

    protected override void Awake()
    {
        // A service assigned before Awake is kept; the lookup on this object is only the fallback.
        manager ??= GameObject.GetComponent<INotificationsService>();
        if (Instance is null)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            DestroyImmediate(GameObject);
        }
    }

    protected override void Start()
    {
        if (manager is null)
        {
            return;
        }

        manager.Initialize(Channels);
        // In ScheduledNotifications a cancel also raises the generation number, so a schedule file
        // still being read in the background is discarded when it arrives instead of refilling the
        // list.
        manager.CancelAllScheduledNotifications();
        manager.CancelAllNotifications();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also ends up here; the check keeps it from clearing the
        // reference to the surviving manager.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Builds and schedules one notification. <paramref name="deliveryTime"/> is UTC when its kind
    /// says so and local time otherwise; an empty <paramref name="channelId"/> means "game_channel0".
    /// </summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, int? uniqueId = null, int? badgeNumber = null,
        bool reschedule = false, string? channelId = null, string? smallIcon = null, string? largeIcon = null)
    {
        // Null when there is no service or the service declines to create one; the request is then
        // dropped without a log entry.
        var notification = manager?.CreateNotification();
        if (notification is null)
        {
            return;
        }

        notification.Title = title;
        notification.Body = body;
        notification.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon ?? string.Empty;
        notification.LargeIcon = largeIcon ?? string.Empty;
        notification.Id = uniqueId;
        if (badgeNumber.HasValue)
        {
            notification.BadgeNumber = badgeNumber;
        }

        var pending = manager!.ScheduleNotification(notification);
        // ScheduledNotifications has already saved the record by now, so a changed flag needs a
        // second save or the file would keep the old value. When the flag already matches, the
        // extra write is skipped.
        if (pending is not null && pending.Reschedule != reschedule)
        {
            pending.Reschedule = reschedule;
            (manager as ScheduledNotifications)?.Save();
        }
    }

    public void ShortNote(int unique_id) =>
        SendNotification("Thanks for playing!", "Hope you had fun!", UtcNow.AddSeconds(shortDelay), unique_id, null, false, ChannelId, smallIconName, largeIconName);

    public void LongNote(int unique_id) =>
        SendNotification("Play again soon!", "We miss you!", UtcNow.AddSeconds(longDelay), unique_id, null, false, ChannelId, smallIconName, largeIconName);

    public void RetentionReminderTest(int seconds, string _title, string _body, int unique_id) =>
        SendNotification(_title, _body, UtcNow.AddSeconds(seconds), unique_id, null, false, ReminderChannelId, retentionIconName, retentionLargeIconName);

    /// <summary>
    /// Reads the same wall clock that ScheduledNotifications checks for due times. The value is
    /// marked as UTC, so scheduling does not shift it by the time zone.
    /// </summary>
    private static DateTime UtcNow => Application.WallClock.GetUtcNow().UtcDateTime;

    private static NotificationChannel Channel(string id, string name, string description) =>
        new(id, name, description, ShowsBadge: true, ShowsLights: false, Vibrates: true, HighPriority: false,
            NotificationStyle.Popup, NotificationPrivacy.Public, VibrationPattern);
}
