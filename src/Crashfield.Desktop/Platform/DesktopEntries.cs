using Crashfield.Engine.Platform;

namespace Crashfield.Desktop.Platform;

/// <summary>
/// Answers "is this program installed" from the freedesktop desktop entries: a program whose
/// application identifier is "org.example.Game" installs "org.example.Game.desktop" in an
/// "applications" folder of the XDG data directories.
/// </summary>
internal static class DesktopEntries
{
    /// <summary>The folders searched, most personal first.</summary>
    public static IReadOnlyList<string> ApplicationFolders(Func<string, string?> environment, string home)
    {
        var folders = new List<string>();
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            folders.Add(Path.Combine(dataHome, "applications"));
        }
        else if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "applications"));
        }

        string? dataDirs = environment("XDG_DATA_DIRS");
        string[] dirs = string.IsNullOrEmpty(dataDirs) ? ["/usr/local/share", "/usr/share"] : dataDirs.Split(':');
        foreach (string dir in dirs)
        {
            if (Path.IsPathRooted(dir))
            {
                folders.Add(Path.Combine(dir, "applications"));
            }
        }

        return folders;
    }

    /// <summary>
    /// True when one of <paramref name="folders"/> holds the desktop entry of <paramref name="identifier"/>.
    /// Only well-formed identifiers are looked up, so a downloaded name never reaches outside the folders.
    /// </summary>
    public static bool IsInstalled(string identifier, IReadOnlyList<string> folders)
    {
        if (!ApplicationIdentifier.IsWellFormed(identifier))
        {
            return false;
        }

        string fileName = identifier + ".desktop";
        foreach (string folder in folders)
        {
            if (File.Exists(Path.Combine(folder, fileName)))
            {
                return true;
            }
        }

        return false;
    }
}
