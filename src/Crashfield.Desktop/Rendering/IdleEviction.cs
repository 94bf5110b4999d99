namespace Crashfield.Desktop.Rendering;

/// <summary>Drops GPU cache entries that have not been used for a while, shared by the mesh and texture caches.</summary>
internal static class IdleEviction
{
    /// <summary>Unloads and removes every entry last used more than <paramref name="maxIdleFrames"/> frames before <paramref name="frame"/>.</summary>
    public static void Evict<TKey, TEntry>(Dictionary<TKey, TEntry> entries, List<TKey> scratch, int frame, int maxIdleFrames,
        Func<TEntry, int> lastUsedFrame, Action<TEntry> unload)
        where TKey : notnull
    {
        foreach (var (key, entry) in entries)
        {
            if (frame - lastUsedFrame(entry) > maxIdleFrames)
            {
                scratch.Add(key);
            }
        }

        foreach (var key in scratch)
        {
            unload(entries[key]);
            entries.Remove(key);
        }

        scratch.Clear();
    }
}
