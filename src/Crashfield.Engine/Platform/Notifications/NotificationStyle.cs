/*
 * Lists the styles a NotificationChannel can carry, with None as default.
 */
namespace Crashfield.Engine.Platform.Notifications;

public enum NotificationStyle
{
    None,
    Popup,
}
