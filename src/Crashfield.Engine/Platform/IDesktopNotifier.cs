namespace Crashfield.Engine.Platform;

/// <summary>The desktop's own notification pop-ups (on Linux the freedesktop notifications service).</summary>
public interface IDesktopNotifier
{
    /// <summary>
    /// Shows one notification. Returns at once; the work runs off the main thread and
    /// <paramref name="done"/> is called on the main thread with whether the desktop took it.
    /// </summary>
    void Show(string title, string body, string iconName, Action<bool> done);
}
