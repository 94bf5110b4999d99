using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Platform;

/// <summary>The game's view of the application it runs as: identity, data folder, links, network, quitting.</summary>
public static class Application
{
    public static string Identifier => Services.Identifier;

    public static string Version => Services.Version;

    /// <summary>The user data folder: preferences, cached images and the log live here.</summary>
    public static string PersistentDataPath => Services.DataFolder;

    public static bool IsInternetReachable => Services.IsInternetReachable;

    public static bool IsQuitting => Runtime.Current.IsQuitting;

    /// <summary>Opens an http or https link in the browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url) => Services.OpenUrl(url);

    /// <summary>The wall clock of the platform (dates for reminders and refresh intervals).</summary>
    public static TimeProvider WallClock => Services.WallClock;

    /// <summary>HTTP GET for the services; requests complete on the main thread.</summary>
    public static IWebClient Web => Services.Web;

    /// <summary>Whether a program with this application identifier is installed; this game always is.</summary>
    public static bool IsApplicationInstalled(string identifier) => Services.IsApplicationInstalled(identifier);

    /// <summary>Ends the game after this frame, saving the preference store first.</summary>
    public static void Quit() => Runtime.Current.Quit();

    private static IPlatformServices Services => Runtime.Current.Platform;
}
