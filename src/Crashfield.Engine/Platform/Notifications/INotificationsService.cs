namespace Crashfield.Engine.Platform.Notifications;

/// <summary>Local notifications: channels, scheduling, cancelling. Main thread only.</summary>
public interface INotificationsService
{
    /// <summary>True once the channels have been registered.</summary>
    bool Initialized { get; }

    /// <summary>What is scheduled and not yet delivered, earliest first.</summary>
    IReadOnlyList<PendingNotification> Pending { get; }

    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>A new, empty notification; null when the service cannot make one (not initialised).</summary>
    GameNotification? CreateNotification();

    /// <summary>Schedules <paramref name="notification"/>; null when it has no delivery time.</summary>
    PendingNotification? ScheduleNotification(GameNotification notification);

    /// <summary>Cancels everything scheduled at the system level (what outlives the game).</summary>
    void CancelAllScheduledNotifications();

    /// <summary>Cancels everything this service tracks.</summary>
    void CancelAllNotifications();
}
