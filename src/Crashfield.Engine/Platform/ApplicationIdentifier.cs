namespace Crashfield.Engine.Platform;

/// <summary>Checks application identifiers (reverse-domain names such as "com.crashfield.game") that come from downloads.</summary>
public static class ApplicationIdentifier
{
    public const int MaxLength = 255;

    /// <summary>
    /// True for dot-separated parts of letters, digits, '_' and '-', none of them empty: such a name
    /// can be looked up as a file name without ever leaving the folder it is looked up in.
    /// </summary>
    public static bool IsWellFormed(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier) || identifier.Length > MaxLength)
        {
            return false;
        }

        bool partStart = true;
        foreach (char c in identifier)
        {
            if (c == '.')
            {
                if (partStart)
                {
                    return false;
                }

                partStart = true;
                continue;
            }

            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }

            partStart = false;
        }

        return !partStart;
    }
}
