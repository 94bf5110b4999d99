namespace Crashfield.Engine.Platform;

/// <summary>How long one request may take in all (connect, headers and body) and how large its body may be.</summary>
public readonly record struct WebLimits(TimeSpan Timeout, int MaxBytes)
{
    /// <summary>Ten seconds and 64 KB: enough for a configuration document or a list.</summary>
    public static WebLimits Document { get; } = new(TimeSpan.FromSeconds(10), 64 * 1024);

    /// <summary>Twenty seconds and 4 MB: enough for a promotional picture.</summary>
    public static WebLimits Image { get; } = new(TimeSpan.FromSeconds(20), 4 * 1024 * 1024);
}
