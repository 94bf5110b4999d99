/*
 * Lists the privacy levels a NotificationChannel can carry, with Public as default.
 */
namespace Crashfield.Engine.Platform.Notifications;

public enum NotificationPrivacy
{
    Public,
    Private,
    Secret,
}
