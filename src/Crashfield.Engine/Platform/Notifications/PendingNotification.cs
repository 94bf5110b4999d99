namespace Crashfield.Engine.Platform.Notifications;

/// <summary>A scheduled notification that has not been delivered yet.</summary>
public sealed class PendingNotification
{
    public PendingNotification(GameNotification notification, DateTime deliveryUtc)
    {
        Notification = notification;
        DeliveryUtc = deliveryUtc;
    }

    public GameNotification Notification { get; }

    public DateTime DeliveryUtc { get; set; }

    /// <summary>Deliver it again a day later each time it has been delivered.</summary>
    public bool Reschedule { get; set; }
}
