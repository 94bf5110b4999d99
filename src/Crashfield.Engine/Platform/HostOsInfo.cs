namespace Crashfield.Engine.Platform;

/// <summary>Which <see cref="HostOs"/> the game runs on.</summary>
public static class HostOsInfo
{
    /// <summary>The running system; any Unix that is not macOS follows the Linux (XDG) conventions.</summary>
    public static HostOs Current { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;
}
