namespace Crashfield.Engine.Platform.Notifications;

/// <summary>A group of notifications with its own settings, as the user sees it in the system's settings.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    bool ShowsBadge,
    bool ShowsLights,
    bool Vibrates,
    bool HighPriority,
    NotificationStyle Style,
    NotificationPrivacy Privacy,
    IReadOnlyList<int> VibrationPattern);
