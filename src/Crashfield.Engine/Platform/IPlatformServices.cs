namespace Crashfield.Engine.Platform;

/// <summary>
/// What the game needs from the machine it runs on. Quitting is not here: the runtime owns it.
/// Called from the main thread.
/// </summary>
public interface IPlatformServices
{
    /// <summary>The application identifier, <see cref="ApplicationInfo.Identifier"/>.</summary>
    string Identifier { get; }

    /// <summary>The application's version string, e.g. "1.0.0".</summary>
    string Version { get; }

    /// <summary>Full path of the user data folder (preferences, cached images, the log); it exists.</summary>
    string DataFolder { get; }

    /// <summary>
    /// Opens an http or https link in the user's browser. Any other link is refused with a log line
    /// (see <see cref="LinkPolicy"/>). Never throws; false when the link was refused or could not be opened.
    /// </summary>
    bool OpenUrl(string? url);

    /// <summary>
    /// Whether a network connection seems to be there (a non-loopback interface is up). It does not
    /// prove that a given server answers. Cheap enough to read every frame.
    /// </summary>
    bool IsInternetReachable { get; }

    /// <summary>
    /// The wall clock (local and UTC date and time) for the services that need the date: reminders,
    /// refresh intervals. Tests hand in a clock they set.
    /// </summary>
    TimeProvider WallClock { get; }

    /// <summary>HTTP GET for the remote configuration and the cross-promotion list and pictures.</summary>
    IWebClient Web { get; }

    /// <summary>
    /// The desktop's notification pop-ups, or null when there is no such service (no session bus):
    /// the game then shows its reminders itself.
    /// </summary>
    IDesktopNotifier? Notifier { get; }

    /// <summary>
    /// Whether a program with this application identifier is installed (on the desktop: a desktop
    /// entry of that name). This game counts as installed. Identifiers that are not plain
    /// reverse-domain names are never installed.
    /// </summary>
    bool IsApplicationInstalled(string identifier);
}
