using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string? _savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedDataHome);
        _folder.Dispose();
    }

    [Fact]
    public void Resolve_Override_WinsAndIsCreated()
    {
        string wanted = _folder.Combine(Path.Combine("custom", "data"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Combine("xdg"));

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
        Assert.False(Directory.Exists(_folder.Combine("xdg")));
    }

    [Fact]
    public void Resolve_RelativeOverride_ReturnsAFullPath()
    {
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, _folder.Combine("relative"));

        string resolved = DataFolder.Resolve(relative);

        Assert.Equal(_folder.Combine("relative"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [SkippableFact]
    public void Resolve_XdgDataHomeSet_UsesCrashfieldInsideItAndCreatesIt()
    {
        Skip.IfNot(HostOsInfo.Current == HostOs.Linux, "XDG folders are a Linux convention.");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);

        string resolved = DataFolder.Resolve();

        Assert.Equal(_folder.Combine("Crashfield"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [SkippableFact]
    public void Resolve_EmptyOverride_FallsBackToTheDefaultFolder()
    {
        Skip.IfNot(HostOsInfo.Current == HostOs.Linux, "XDG folders are a Linux convention.");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);
        using var log = Log.Capture();

        string resolved = DataFolder.Resolve("  ");

        Assert.Equal(_folder.Combine("Crashfield"), resolved);
        Assert.Contains("The data folder given on the command line is empty; using the default one.", log.Messages);
    }

    [Fact]
    public void Resolve_OverrideThatCannotBeCreated_LogsAndUsesAFolderUnderTemp()
    {
        string file = _folder.Combine("a-file");
        File.WriteAllText(file, "not a folder");
        string impossible = Path.Combine(file, "data");
        using var log = Log.Capture();

        string resolved = DataFolder.Resolve(impossible);

        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), resolved);
        Assert.StartsWith("Crashfield-", Path.GetFileName(resolved));
        Assert.True(Directory.Exists(resolved));
        var warning = Assert.Single(log.Lines, l => l.Message.Contains(impossible, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Data folder '{impossible}' cannot be used (", warning.Message);
        Assert.EndsWith($"); using '{resolved}' instead.", warning.Message);
    }

    [Theory]
    [InlineData(HostOs.Linux, "/xdg", null, "/home/ann", "/xdg/Crashfield")]
    [InlineData(HostOs.Linux, null, null, "/home/ann", "/home/ann/.local/share/Crashfield")]
    [InlineData(HostOs.Linux, "", null, "/home/ann", "/home/ann/.local/share/Crashfield")]
    [InlineData(HostOs.Linux, "relative/xdg", null, "/home/ann", "/home/ann/.local/share/Crashfield")]
    [InlineData(HostOs.Linux, null, null, "", null)]
    [InlineData(HostOs.MacOS, "/xdg", null, "/Users/ann", "/Users/ann/Library/Application Support/Crashfield")]
    [InlineData(HostOs.MacOS, null, null, "", null)]
    [InlineData(HostOs.Windows, "/xdg", "/appdata/roaming", "/users/ann", "/appdata/roaming/Crashfield")]
    [InlineData(HostOs.Windows, null, null, "/users/ann", null)]
    public void DefaultLocation_Environment_FollowsTheSystemsConvention(HostOs os, string? xdgDataHome, string? appData, string home, string? expected)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "APPDATA" => appData,
            _ => null,
        };

        string? location = DataFolder.DefaultLocation(os, Environment, home);

        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), location?.Replace('/', Path.DirectorySeparatorChar));
    }
}
