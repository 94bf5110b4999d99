using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Crashfield.Engine.Rendering.Texture2D;
using EngineTextureFilter = Crashfield.Engine.Rendering.TextureFilter;
using RlTexture = Raylib_cs.Texture2D;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by the texture object, shared by the 3D and the UI
/// renderers of a window; pixels are sent again when the texture's version changes (an animated
/// audience frame, a downloaded image). Power-of-two bilinear textures get mipmaps so tiled ground
/// does not shimmer. Every load has one unload.
/// </summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    // Sized for a level's surfaces, the crowd frames, the HUD and the menus, so that evicting idle ones allocates nothing.
    private readonly Dictionary<EngineTexture, Entry> _entries = new(128);
    private readonly List<EngineTexture> _idle = new(128);

    public int Count => _entries.Count;

    public int Uploads { get; private set; }

    /// <summary>Pixel bytes held on the GPU (mipmaps included), which software GL keeps in system memory.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var entry in _entries.Values)
            {
                long level = (long)entry.Gpu.Width * entry.Gpu.Height * 4;
                bytes += entry.Gpu.Mipmaps > 1 ? level * 4 / 3 : level;
            }

            return bytes;
        }
    }

    /// <summary>The frame that uses of textures count for; the scene renderer advances it once per drawn frame.</summary>
    public int CurrentFrame { get; set; }

    public RlTexture Get(EngineTexture? texture) => Get(texture, CurrentFrame);

    /// <summary>Marks an uploaded texture as in use this frame (nothing happens for one never uploaded).</summary>
    public void Touch(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsedFrame = CurrentFrame;
        }
    }

    /// <summary>raylib's 1x1 white texture, for materials without one (owned by raylib).</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlTexture Get(EngineTexture? texture, int frame)
    {
        if (texture is null)
        {
            return White;
        }

        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Load(texture), Version = texture.Version };
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                UpdateTexture(entry.Gpu, pixels);
            }

            if (entry.Gpu.Mipmaps > 1)
            {
                GenTextureMipmaps(ref entry.Gpu);
            }

            entry.Version = texture.Version;
            Uploads++;
        }

        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void UnloadIdle(int frame, int maxIdleFrames) =>
        IdleEviction.Evict(_entries, _idle, frame, maxIdleFrames, static e => e.LastUsedFrame, static e => UnloadTexture(e.Gpu));

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private RlTexture Load(EngineTexture texture)
    {
        RlTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            // raylib copies the pixels to the GPU; the managed buffer is never handed to UnloadImage.
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }

        var mipmapped = texture.Filter == EngineTextureFilter.Bilinear && IsPowerOfTwo(texture.Width) && IsPowerOfTwo(texture.Height) && Math.Min(texture.Width, texture.Height) >= 16;
        if (mipmapped)
        {
            GenTextureMipmaps(ref gpu);
        }

        // Bilinear on a mipmapped texture picks the nearest mip level: half the texel reads of trilinear, which software
        // GL pays for on every ground pixel, and at these tiling scales the level seams do not show.
        SetTextureFilter(gpu, texture.Filter == EngineTextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        Uploads++;
        return gpu;
    }

    private static bool IsPowerOfTwo(int value) => (value & (value - 1)) == 0;

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsedFrame;
    }
}
