/*
 * Checks how DesktopPlatformServices opens links, caches its answer about the internet and
 * identifies the game. Starting a process, probing the connection and reading the clock are
 * delegates given to the constructor, so the link tests open no browser and the cache test moves
 * time by hand. Create wires in a launcher that notes each request in _started, which the tests
 * then inspect.
 */
using System.ComponentModel;
using System.Diagnostics;
using Crashfield.Desktop.Platform;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Tests.Platform;

public sealed class DesktopPlatformServicesTests
{
    /// <summary>
    /// Holds characters that a shell would act on, such as &amp;, ;, $( ) and backticks, so any
    /// quoting or splitting on the way would show up as a changed link.
    /// </summary>
    private const string Link = "https://example.com/store?a=1&b=$(id);`x`,y";

    private readonly List<ProcessStartInfo> _started = new();

    [Theory]
    [InlineData(HostOs.Linux, "xdg-open")]
    [InlineData(HostOs.MacOS, "open")]
    public void OpenerFor_UnixDesktop_PassesTheLinkAsItsOnlyArgument(HostOs os, string opener)
    {
        var startInfo = DesktopPlatformServices.OpenerFor(Link, os);

        Assert.Equal(opener, startInfo.FileName);
        // ArgumentList hands over each entry as one argument, whereas Arguments is a single string
        // that gets split, so the link must be in the former and the latter must stay empty.
        Assert.Equal(new[] { Link }, startInfo.ArgumentList);
        Assert.Equal(string.Empty, startInfo.Arguments);
        Assert.False(startInfo.UseShellExecute);
    }

    [Fact]
    public void OpenerFor_Windows_HandsTheLinkToTheRegisteredHandler()
    {
        var startInfo = DesktopPlatformServices.OpenerFor(Link, HostOs.Windows);

        Assert.Equal(Link, startInfo.FileName);
        // Shell execution is what lets Windows take a link as the file name and find the program
        // registered for it.
        Assert.True(startInfo.UseShellExecute);
        Assert.Empty(startInfo.ArgumentList);
    }

    [Fact]
    public void OpenUrl_OpenableLink_StartsTheOpenerOnce()
    {
        var services = Create(probe: () => true, clock: () => 0);

        Assert.True(services.OpenUrl(Link));

        var started = Assert.Single(_started);
        // The link is an argument on Linux and macOS but the file name on Windows; looking in both
        // lets the test run on each of them.
        Assert.Contains(Link, started.ArgumentList.Append(started.FileName));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-e https://example.com")]
    [InlineData(null)]
    public void OpenUrl_RefusedLink_NeverStartsAProcess(string? url)
    {
        var services = Create(probe: () => true, clock: () => 0);
        using var log = Log.Capture();

        Assert.False(services.OpenUrl(url));

        Assert.Empty(_started);
        Assert.Contains(LinkPolicy.RefusalMessage(url), log.Messages);
    }

    [Fact]
    public void OpenUrl_OpenerMissing_LogsAndReturnsFalse()
    {
        // Process.Start throws this exception when the program to run is not found. It must end up
        // as a warning and a result of false, not reach the caller.
        var services = new DesktopPlatformServices("/data", _ => throw new Win32Exception(2, "No such file or directory"), () => true, () => 0);
        using var log = Log.Capture();

        Assert.False(services.OpenUrl("https://example.com"));

        Assert.Contains((LogLevel.Warning, "Could not open link 'https://example.com' (No such file or directory)."), log.Lines);
    }

    [Fact]
    public void IsInternetReachable_ReadAgainSoon_UsesTheCachedAnswerUntilItExpires()
    {
        long now = 1000;
        // The clock counts Stopwatch ticks, so the lifetime in seconds is multiplied by the ticks
        // per second.
        long lifetime = (long)(DesktopPlatformServices.ReachabilityLifetimeSeconds * Stopwatch.Frequency);
        int probes = 0;
        bool up = true;
        var services = Create(probe: () => { probes++; return up; }, clock: () => now);

        Assert.True(services.IsInternetReachable);
        up = false;
        // One tick before the end the old answer still holds, although the connection is now down.
        // With one more tick the age equals the lifetime and the probe runs a second time.
        now += lifetime - 1;
        Assert.True(services.IsInternetReachable);
        Assert.Equal(1, probes);

        now += 1;
        Assert.False(services.IsInternetReachable);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void Identity_Desktop_IsTheGamesIdentifierAndCleanVersion()
    {
        var services = new DesktopPlatformServices("/data");

        Assert.Equal("com.crashfield.game", services.Identifier);
        Assert.Equal(ApplicationInfo.Version, services.Version);
        // A '+' would introduce build metadata, which the version shown to others must not carry.
        Assert.DoesNotContain('+', services.Version);
        Assert.Equal("/data", services.DataFolder);
    }

    private DesktopPlatformServices Create(Func<bool> probe, Func<long> clock) =>
        new("/data", startInfo => { _started.Add(startInfo); return null; }, probe, clock);
}
