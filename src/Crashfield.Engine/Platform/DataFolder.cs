using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Platform;

/// <summary>Finds and creates the folder where the game keeps the player's data.</summary>
public static class DataFolder
{
    public const string FolderName = "Crashfield";

    /// <summary>
    /// Returns the full path of the data folder, creating it first. An explicit
    /// <paramref name="overridePath"/> (the command line's --data-dir) wins; otherwise the
    /// system's convention applies: <c>$XDG_DATA_HOME/Crashfield</c> or
    /// <c>~/.local/share/Crashfield</c> on Linux, <c>%APPDATA%\Crashfield</c> on Windows,
    /// <c>~/Library/Application Support/Crashfield</c> on macOS. A folder that cannot be created
    /// is logged and replaced by one under the temporary folder, so the game always has a place
    /// to write.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        string? wanted;
        if (overridePath is null)
        {
            wanted = DefaultLocation(HostOsInfo.Current, Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
        else if (string.IsNullOrWhiteSpace(overridePath))
        {
            Log.Warning("The data folder given on the command line is empty; using the default one.");
            return Resolve(null);
        }
        else
        {
            wanted = overridePath;
        }

        string? problem = "no user folder is known on this system";
        if (wanted is not null && TryCreate(wanted, out string? fullPath, out problem))
        {
            return fullPath;
        }

        string fallback = Path.Combine(Path.GetTempPath(), FolderName + "-" + SafeUserName());
        Log.Warning($"Data folder '{PrintableText.Of(wanted)}' cannot be used ({problem}); using '{fallback}' instead.");
        if (TryCreate(fallback, out string? fallbackPath, out problem))
        {
            return fallbackPath;
        }

        Log.Error($"Fallback data folder '{fallback}' cannot be created either ({problem}); nothing will be saved.");
        return fallback;
    }

    /// <summary>The conventional data folder of <paramref name="os"/>, or null when the environment names none.</summary>
    internal static string? DefaultLocation(HostOs os, Func<string, string?> environment, string home)
    {
        switch (os)
        {
            case HostOs.Windows:
                string? appData = environment("APPDATA");
                return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, FolderName);
            case HostOs.MacOS:
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", FolderName);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? dataHome = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
                {
                    return Path.Combine(dataHome, FolderName);
                }

                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", FolderName);
        }
    }

    private static bool TryCreate(string path, out string fullPath, out string? problem)
    {
        fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(fullPath);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string SafeUserName()
    {
        string name = Environment.UserName;
        foreach (char invalid in Path.GetInvalidFileNameChars())
        {
            name = name.Replace(invalid, '_');
        }

        return name.Length > 0 ? name : "user";
    }
}
