using System.Reflection;

namespace Crashfield.Engine.Platform;

/// <summary>The game's identity as the outside world sees it (remote configuration, cached lists).</summary>
public static class ApplicationInfo
{
    public const string Identifier = "com.crashfield.game";

    public const string DefaultVersion = "1.0.0";

    /// <summary>
    /// The entry assembly's informational version without build metadata ("1.2.0+3f2a" is "1.2.0"),
    /// or <see cref="DefaultVersion"/> when there is none.
    /// </summary>
    public static string Version { get; } =
        CleanVersion(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string CleanVersion(string? informationalVersion)
    {
        if (informationalVersion is null)
        {
            return DefaultVersion;
        }

        int metadata = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        string version = (metadata >= 0 ? informationalVersion[..metadata] : informationalVersion).Trim();
        return version.Length > 0 ? version : DefaultVersion;
    }
}
