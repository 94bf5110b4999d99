using System.Globalization;
using System.Text;

namespace Crashfield.Game.Promo;

/// <summary>
/// Turns a promoted game's name (downloaded text) into the stem of its image files, so that no name
/// can reach outside the promo folder: separators, control and NUL characters and characters that
/// some file systems refuse become '_'; names that are empty, all dots, start with a dot, are
/// reserved device names or longer than <see cref="MaxLength"/> have no images.
/// </summary>
public static class PromoImageName
{
    public const int MaxLength = 80;

    private static readonly string[] Reserved =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>The safe stem, or null when the name cannot have image files.</summary>
    public static string? Stem(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
        {
            return null;
        }

        var stem = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            bool unsafeChar = char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|'
                || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
            stem.Append(unsafeChar ? '_' : c);
        }

        string result = stem.ToString().TrimEnd(' ', '.');
        if (result.Length == 0 || result[0] == '.' || result.Trim().Length == 0)
        {
            return null;
        }

        string device = result.Split('.')[0].Trim();
        foreach (string reserved in Reserved)
        {
            if (string.Equals(device, reserved, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }
        }

        return result;
    }

    /// <summary>The file name of image <paramref name="imageId"/> of <paramref name="name"/> (Racer, 0: Racer0.png), or null.</summary>
    public static string? FileName(string? name, int imageId)
    {
        string? stem = Stem(name);
        return stem is null || imageId < 0 ? null : stem + imageId.ToString(CultureInfo.InvariantCulture) + ".png";
    }

    /// <summary>The full path inside <paramref name="folder"/>, or null when the name is unsafe or the path would leave the folder.</summary>
    public static string? PathIn(string folder, string? name, int imageId)
    {
        string? fileName = FileName(name, imageId);
        if (fileName is null)
        {
            return null;
        }

        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        return Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }
}
