/*
 * Checks which folders DesktopEntries searches for applications and when an identifier counts as
 * installed. Variables, home folder and search folders are passed in, so the results do not depend
 * on the desktop running the tests.
 */
using Crashfield.Desktop.Platform;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Platform;

public sealed class DesktopEntriesTests
{
    [Fact]
    public void Folders_FollowTheXdgDataDirectories()
    {
        // The home folder comes first, then the listed ones in their order; the relative entry is
        // dropped.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/home/p/.data", ["XDG_DATA_DIRS"] = "/opt/share:relative:/usr/share" };
        Assert.Equal(new[] { "/home/p/.data/applications", "/opt/share/applications", "/usr/share/applications" },
            DesktopEntries.ApplicationFolders(k => environment.GetValueOrDefault(k), "/home/p"));
        Assert.Equal(new[] { "/home/p/.local/share/applications", "/usr/local/share/applications", "/usr/share/applications" },
            DesktopEntries.ApplicationFolders(_ => null, "/home/p"));
    }

    /// <summary>
    /// The entry's file name is the identifier plus ".desktop". Identifiers with path parts in them
    /// must give false.
    /// </summary>
    [Theory]
    [InlineData("org.example.Game", true)]
    [InlineData("org.example.Other", false)]
    [InlineData("../apps/org.example.Game", false)]
    [InlineData("org.example.Game.desktop/..", false)]
    public void Installed_MeansADesktopEntryOfThatName(string identifier, bool installed)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("org.example.Game.desktop"), "[Desktop Entry]\nName=Game\n");
        Assert.Equal(installed, DesktopEntries.IsInstalled(identifier, [folder.Path]));
    }
}
