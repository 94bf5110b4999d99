/*
 * Checks how DataFolder turns an optional folder argument into a folder that exists, and which
 * default location each operating system gets. The Resolve tests work on the real disk and, for
 * the defaults, through the process-wide XDG_DATA_HOME variable, so its value is saved when the
 * test object is built and put back in Dispose. DefaultLocation gets the system, the variable
 * lookup and the home folder as arguments, so the rows for all three systems run on any machine.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Read while the test object is built, before a test body can change it. Null means the
    /// variable was unset, and writing null back in Dispose removes it again.
    /// </summary>
    private readonly string? _savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedDataHome);
        _folder.Dispose();
    }

    [SkippableTheory]
    [InlineData("an absolute folder given wins", "custom/data", "custom/data", false)]
    [InlineData("a relative folder given becomes a full path", "relative", "relative", false)]
    [InlineData("none given: Crashfield inside XDG_DATA_HOME", null, "Crashfield", true)]
    [InlineData("a blank one given: the default, logged", "  ", "Crashfield", true)]
    public void Resolve_FolderGiven_UsesTheExpectedFolderAndCreatesIt(string scenario, string? given, string expected, bool linuxOnly)
    {
        Skip.If(linuxOnly && HostOsInfo.Current != HostOs.Linux, "XDG folders are a Linux convention.");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);
        // Null and blank go through untouched, since they are the cases under test. The "relative"
        // row is rewritten relative to the current directory, so its full path must lead back into
        // the temp folder.
        string? argument = string.IsNullOrWhiteSpace(given) ? given
            : given == "relative" ? Path.GetRelativePath(Environment.CurrentDirectory, _folder.Combine(given))
            : _folder.Combine(given);
        using var log = Log.Capture();

        string resolved = DataFolder.Resolve(argument);

        Assert.True(_folder.Combine(expected) == resolved, $"{scenario}: {resolved}");
        Assert.True(Directory.Exists(resolved));
        // The default folder may appear just when it was chosen; an explicit folder must not leave
        // an empty default beside it.
        Assert.Equal(expected == "Crashfield", Directory.Exists(_folder.Combine("Crashfield")));
        // Blank text is reported, while null means that no folder was given and stays silent.
        Assert.Equal(given is "  ", log.Messages.Contains("The data folder given on the command line is empty; using the default one."));
    }

    [Fact]
    public void Resolve_OverrideThatCannotBeCreated_LogsAndUsesAFolderUnderTemp()
    {
        string file = _folder.Combine("a-file");
        File.WriteAllText(file, "not a folder");
        // A regular file cannot have children, so creating this folder fails whatever rights the
        // user has.
        string impossible = Path.Combine(file, "data");
        using var log = Log.Capture();

        string resolved = DataFolder.Resolve(impossible);

        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), resolved);
        Assert.StartsWith("Crashfield-", Path.GetFileName(resolved));
        Assert.True(Directory.Exists(resolved));
        var warning = Assert.Single(log.Lines, l => l.Message.Contains(impossible, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The reason in the brackets is system text that varies, so just the parts around it are
        // compared.
        Assert.StartsWith($"Data folder '{impossible}' cannot be used (", warning.Message);
        Assert.EndsWith($"); using '{resolved}' instead.", warning.Message);
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset. Linux and macOS give null without a home
    /// folder, and Windows gives null without APPDATA even though a home is known.
    /// </summary>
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

        // The rows are written with '/', so both sides are brought to the separator of the machine
        // running the test; null stays null.
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), location?.Replace('/', Path.DirectorySeparatorChar));
    }
}
