namespace Crashfield.Engine.Platform;

/// <summary>
/// Platform services without a desktop, for tests and --headless runs: links that pass
/// <see cref="LinkPolicy"/> are recorded instead of opened, and reachability is whatever the
/// caller sets (reachable by default, so that tests against a local server can fetch). Downloads
/// are real (one shared <see cref="HttpWebClient"/>); the wall clock, the installed programs and the
/// desktop notifier are whatever the caller hands in.
/// </summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    private static readonly Lazy<HttpWebClient> SharedWeb = new(() => new HttpWebClient());
    private readonly List<string> _openedLinks = new();

    public HeadlessPlatformServices(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        DataFolder = dataFolder;
    }

    public string Identifier => ApplicationInfo.Identifier;

    public string Version { get; init; } = ApplicationInfo.Version;

    public string DataFolder { get; }

    public bool IsInternetReachable { get; set; } = true;

    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    public IWebClient Web { get; init; } = SharedWeb.Value;

    public IDesktopNotifier? Notifier { get; set; }

    /// <summary>Identifiers that count as installed besides this game's own.</summary>
    public ISet<string> InstalledApplications { get; } = new HashSet<string>(StringComparer.Ordinal);

    public bool IsApplicationInstalled(string identifier) =>
        identifier == Identifier || (ApplicationIdentifier.IsWellFormed(identifier) && InstalledApplications.Contains(identifier));

    /// <summary>Every link accepted by <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedLinks => _openedLinks;

    public bool OpenUrl(string? url)
    {
        if (!LinkPolicy.Allow(url))
        {
            return false;
        }

        _openedLinks.Add(url);
        return true;
    }
}
