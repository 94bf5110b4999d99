using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Desktop.Platform;

/// <summary>
/// Platform services of the desktop game: links open in the user's browser through the system's
/// opener, reachability comes from the machine's network interfaces, downloads go through one
/// HTTP client, notifications through the session bus when there is one, and installed programs
/// are found by their desktop entries.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices, IDisposable
{
    /// <summary>How long one look at the network interfaces is trusted, in seconds.</summary>
    public const double ReachabilityLifetimeSeconds = 3.0;

    private readonly Func<ProcessStartInfo, Process?> _startProcess;
    private readonly Func<bool> _probeNetwork;
    private readonly Func<long> _timestamp;
    private readonly long _reachabilityLifetimeTicks;
    private bool _hasProbed;
    private bool _reachable;
    private long _probedAt;
    private bool _probeFailureLogged;
    // Made at the first download (the boot scene's remote switch), not before the window opens: its first making costs
    // some milliseconds that the launch would otherwise wait for.
    private readonly Lazy<HttpWebClient> _web = new(() => new HttpWebClient());
    // Found at the first notification due: the bus library and its pipelines stay unloaded in a session that shows none.
    private readonly Lazy<DbusDesktopNotifier?> _notifier = new(() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? DbusDesktopNotifier.TryCreate() : null);
    private readonly IReadOnlyList<string> _applicationFolders;

    public DesktopPlatformServices(string dataFolder)
        : this(dataFolder, null, null, null)
    {
    }

    /// <param name="timestamp">A monotonic clock in <see cref="Stopwatch.Frequency"/> ticks per second.</param>
    internal DesktopPlatformServices(string dataFolder, Func<ProcessStartInfo, Process?>? startProcess,
        Func<bool>? probeNetwork, Func<long>? timestamp)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        DataFolder = dataFolder;
        _startProcess = startProcess ?? Process.Start;
        _probeNetwork = probeNetwork ?? AnyNetworkInterfaceUp;
        _timestamp = timestamp ?? Stopwatch.GetTimestamp;
        _reachabilityLifetimeTicks = (long)(ReachabilityLifetimeSeconds * Stopwatch.Frequency);
        _applicationFolders = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Array.Empty<string>()
            : DesktopEntries.ApplicationFolders(Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    public TimeProvider WallClock => TimeProvider.System;

    public IWebClient Web => _web.Value;

    public IDesktopNotifier? Notifier => _notifier.Value;

    public bool IsApplicationInstalled(string identifier) =>
        identifier == Identifier || DesktopEntries.IsInstalled(identifier, _applicationFolders);

    public void Dispose()
    {
        if (_web.IsValueCreated)
        {
            _web.Value.Dispose();
        }
        if (_notifier.IsValueCreated)
        {
            _notifier.Value?.Dispose();
        }
    }

    public string Identifier => ApplicationInfo.Identifier;

    public string Version => ApplicationInfo.Version;

    public string DataFolder { get; }

    public bool IsInternetReachable
    {
        get
        {
            long now = _timestamp();
            if (!_hasProbed || now - _probedAt >= _reachabilityLifetimeTicks)
            {
                _reachable = _probeNetwork();
                _probedAt = now;
                _hasProbed = true;
            }

            return _reachable;
        }
    }

    public bool OpenUrl(string? url)
    {
        if (!LinkPolicy.Allow(url))
        {
            return false;
        }

        try
        {
            using Process? opener = _startProcess(OpenerFor(url, HostOsInfo.Current));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open link '{url}' ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// How the system opens a link in the browser. The link is one argument, never part of a
    /// command string, so nothing in it is parsed by a shell.
    /// </summary>
    internal static ProcessStartInfo OpenerFor(string url, HostOs os)
    {
        if (os == HostOs.Windows)
        {
            // ShellExecute hands the URL straight to the registered http handler; going through
            // explorer.exe would make explorer parse its command line, and it splits at commas.
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        }

        var startInfo = new ProcessStartInfo { FileName = os == HostOs.MacOS ? "open" : "xdg-open", UseShellExecute = false };
        startInfo.ArgumentList.Add(url);
        return startInfo;
    }

    private bool AnyNetworkInterfaceUp()
    {
        try
        {
            foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (networkInterface.OperationalStatus == OperationalStatus.Up
                    && networkInterface.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException e)
        {
            if (!_probeFailureLogged)
            {
                _probeFailureLogged = true;
                Log.Warning($"Could not list the network interfaces ({e.Message}); treating the internet as unreachable.");
            }
        }

        return false;
    }
}
