/*
 * Flat form of a pending notification for the JSON schedule file. ScheduledNotifications calls
 * From when saving and ToPending when reading the file back.
 */
using Crashfield.Engine.Platform.Notifications;

namespace Crashfield.Game.Services;

/// <summary>One line of the notification schedule file.</summary>
internal sealed record ScheduleEntry(
    int? Id,
    string? Title,
    string? Body,
    string? Channel,
    DateTime DeliveryUtc,
    string? SmallIcon,
    string? LargeIcon,
    int? Badge,
    bool Reschedule)
{
    public static ScheduleEntry From(PendingNotification pending)
    {
        var n = pending.Notification;
        // Takes the time from the pending record because a repeat moves that one and leaves the
        // notification's DeliveryTime alone.
        return new ScheduleEntry(n.Id, n.Title, n.Body, n.Group, pending.DeliveryUtc, n.SmallIcon, n.LargeIcon, n.BadgeNumber, pending.Reschedule);
    }

    public PendingNotification ToPending()
    {
        // Texts missing from the file become empty. SpecifyKind only labels the time as UTC; it
        // does not shift it.
        var notification = new GameNotification
        {
            Id = Id,
            Title = Title ?? string.Empty,
            Body = Body ?? string.Empty,
            Group = Channel ?? string.Empty,
            DeliveryTime = DateTime.SpecifyKind(DeliveryUtc, DateTimeKind.Utc),
            SmallIcon = SmallIcon ?? string.Empty,
            LargeIcon = LargeIcon ?? string.Empty,
            BadgeNumber = Badge,
        };
        return new PendingNotification(notification, DateTime.SpecifyKind(DeliveryUtc, DateTimeKind.Utc)) { Reschedule = Reschedule };
    }
}
