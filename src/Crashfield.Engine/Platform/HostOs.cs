namespace Crashfield.Engine.Platform;

/// <summary>The desktop families whose conventions (folders, link openers) differ.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
