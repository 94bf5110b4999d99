namespace Crashfield.Engine.Hosting;

/// <summary>Game-facing control over cached resources.</summary>
public static class Assets
{
    /// <summary>Releases cached resources that no loaded scene refers to any more.</summary>
    public static void ReleaseUnused() => Runtime.Current.ReleaseUnusedAssets();
}
