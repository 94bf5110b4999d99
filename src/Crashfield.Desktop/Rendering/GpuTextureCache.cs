using System.Runtime.InteropServices;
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

            // The GPU copy is the one drawn from now on; a painted texture makes its pixels again if it is evicted.
            texture.ReleasePixels();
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
        var mipmapped = texture.Filter == EngineTextureFilter.Bilinear && IsPowerOfTwo(texture.Width) && IsPowerOfTwo(texture.Height) && Math.Min(texture.Width, texture.Height) >= 16;
        if (mipmapped)
        {
            gpu = LoadWithMipmaps(texture);
        }
        else
        {
            // Copied into native memory for the upload only; released pixels (an evicted texture seen again) are painted
            // straight into it, so the upload makes no garbage. raylib copies them to the GPU and never frees them.
            int length = texture.Width * texture.Height * 4;
            var pixels = (byte*)NativeMemory.Alloc((nuint)length);
            try
            {
                texture.CopyPixelsTo(new Span<byte>(pixels, length));
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = LoadTextureFromImage(image);
            }
            finally
            {
                NativeMemory.Free(pixels);
            }
        }

        // Bilinear on a mipmapped texture picks the nearest mip level: half the texel reads of trilinear, which software
        // GL pays for on every ground pixel, and at these tiling scales the level seams do not show.
        SetTextureFilter(gpu, texture.Filter == EngineTextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        Uploads++;
        return gpu;
    }

    private static bool IsPowerOfTwo(int value) => (value & (value - 1)) == 0;

    /// <summary>
    /// Uploads the texture with its whole mip chain, each level the 2x2 average of the one above, made here: software
    /// GL's own mipmap generation is a blit that builds a program the first time (about 50 ms, on the first frame that
    /// shows a textured surface). The chain lives in native memory only for the upload.
    /// </summary>
    private static RlTexture LoadWithMipmaps(EngineTexture texture)
    {
        int width = texture.Width, height = texture.Height;
        int levels = 1 + (int)Math.Log2(Math.Max(width, height));
        nuint total = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (nuint)(w * h * 4);
        }

        var chain = (byte*)NativeMemory.Alloc(total);
        try
        {
            texture.CopyPixelsTo(new Span<byte>(chain, width * height * 4));
            byte* above = chain;
            for (int level = 1, w = width, h = height; level < levels; level++)
            {
                int nextW = Math.Max(1, w / 2), nextH = Math.Max(1, h / 2);
                byte* next = above + (w * h * 4);
                Downsample(new ReadOnlySpan<byte>(above, w * h * 4), w, h, new Span<byte>(next, nextW * nextH * 4), nextW, nextH);
                above = next;
                w = nextW;
                h = nextH;
            }

            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>One mip level from the one above: each texel the rounded average of the (up to) 2x2 texels it covers.</summary>
    internal static void Downsample(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        int stepX = width > targetWidth ? 1 : 0, stepY = height > targetHeight ? 1 : 0;
        for (int y = 0; y < targetHeight; y++)
        {
            var row0 = source.Slice(y * (stepY + 1) * width * 4, width * 4);
            var row1 = source.Slice(((y * (stepY + 1)) + stepY) * width * 4, width * 4);
            var output = target.Slice(y * targetWidth * 4, targetWidth * 4);
            for (int x = 0; x < targetWidth; x++)
            {
                int left = x * (stepX + 1) * 4, right = left + (stepX * 4);
                for (int c = 0; c < 4; c++)
                {
                    output[(x * 4) + c] = (byte)((row0[left + c] + row0[right + c] + row1[left + c] + row1[right + c] + 2) >> 2);
                }
            }
        }
    }

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsedFrame;
    }
}
