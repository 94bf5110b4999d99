/*
 * Get looks a texture up by object identity and returns its GPU copy, refreshed in place or newly
 * uploaded, and the copies stay in one dictionary until Dispose unloads them.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Crashfield.Engine.Rendering.Texture2D;
using EngineTextureFilter = Crashfield.Engine.Rendering.TextureFilter;

namespace Crashfield.Desktop.Ui;

/// <summary>GPU copies of the engine's textures for the UI, uploaded on first use and again whenever a texture's Version changes.</summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two textures with equal pixels still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    // Overwrites the existing GPU texture, whose size stays that of the first
                    // upload, so the pixels must still match that width and height.
                    UpdateTexture(entry.Gpu, pixels);
                }

                // The filter is reapplied only here, so changing it without a new Version has no
                // effect on a cached copy.
                ApplyFilter(entry.Gpu, texture.Filter);
                _entries[texture] = entry with { Version = texture.Version };
            }

            return entry.Gpu;
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }

        ApplyFilter(gpu, texture.Filter);
        _entries[texture] = new Entry(gpu, texture.Version);
        return gpu;
    }

    /// <summary>
    /// Must run while the GL context still exists; clearing the entries keeps a second call from
    /// unloading twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static void ApplyFilter(Texture2D gpu, EngineTextureFilter filter) =>
        SetTextureFilter(gpu, filter == EngineTextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    private readonly record struct Entry(Texture2D Gpu, int Version);
}
