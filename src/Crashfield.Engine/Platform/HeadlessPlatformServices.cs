namespace Crashfield.Engine.Platform;

/// <summary>
/// Platform services without a desktop, for tests and --headless runs: links that pass
/// <see cref="LinkPolicy"/> are recorded instead of opened, and reachability is whatever the
/// caller sets (reachable by default, so that tests against a local server can fetch).
/// </summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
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
