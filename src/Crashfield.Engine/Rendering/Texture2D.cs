using Crashfield.Engine.Diagnostics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Crashfield.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    Bilinear,
    Point,
}

/// <summary>
/// An RGBA8 image in memory: <see cref="Pixels"/> holds Width * Height * 4 bytes, row 0 at the
/// top. The engine model owns no GPU memory; a backend uploads the pixels and uploads again
/// whenever <see cref="Version"/> changes. Textures repeat outside 0..1.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest width or height accepted from image files (keeps a hostile header from exhausting memory).</summary>
    public const int MaxDimension = 8192;

    // Paints the pixels again after ReleasePixels dropped them (null for textures edited by hand or decoded).
    private readonly Action<Span<byte>>? _repaint;
    private byte[]? _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes (onto zeroed bytes) when they are first read, and again
    /// whenever they are needed after <see cref="ReleasePixels"/>: the paint must give the same pixels every time. A
    /// texture that is never drawn (a dialog's plate in a level where the dialog never opens) never holds them.
    /// </summary>
    public Texture2D(int width, int height, string name, Action<Span<byte>> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _repaint = paint;
    }

    /// <summary>A texture filled with one colour.</summary>
    public Texture2D(int width, int height, Color fill, string name = "Texture")
        : this(width, height, name)
    {
        Fill(fill);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Changes whenever the pixels change through this API (or after <see cref="MarkChanged"/>).</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, read-only: RGBA, row-major from the top-left.</summary>
    public ReadOnlySpan<byte> Pixels => Buffer;

    /// <summary>Whether the pixels are in memory now (a painted texture may have released them).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// Drops the pixels of a painted texture once a backend holds its own copy; they are painted again on the next
    /// read. Textures without a paint keep theirs.
    /// </summary>
    public void ReleasePixels()
    {
        if (_repaint is not null)
        {
            _pixels = null;
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..{MaxDimension}.");
        }
    }

    /// <summary>
    /// Writes the pixels into <paramref name="target"/> (at least Width * Height * 4 bytes). A painted texture whose
    /// pixels were released is painted straight into the target, without holding its pixels again: a backend that
    /// uploads it anew (evicted, then seen again) makes no garbage.
    /// </summary>
    public void CopyPixelsTo(Span<byte> target)
    {
        if (_pixels is null && _repaint is not null)
        {
            var pixels = target[..(Width * Height * 4)];
            pixels.Clear();
            _repaint(pixels);
            return;
        }

        Buffer.CopyTo(target);
    }

    /// <summary>The live pixel buffer, marked changed.</summary>
    public Span<byte> EditPixels()
    {
        Version++;
        return Buffer;
    }

    private byte[] Buffer
    {
        get
        {
            if (_pixels is null)
            {
                _pixels = new byte[Width * Height * 4];
                _repaint!(_pixels);
            }

            return _pixels;
        }
    }

    /// <summary>Tells the backend to upload again after the pixels were changed through an earlier <see cref="EditPixels"/> span.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return Color.FromBytes(Buffer[i], Buffer[i + 1], Buffer[i + 2], Buffer[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Offset(x, y);
        Buffer[i] = color.RedByte;
        Buffer[i + 1] = color.GreenByte;
        Buffer[i + 2] = color.BlueByte;
        Buffer[i + 3] = color.AlphaByte;
        Version++;
    }

    public void Fill(Color color)
    {
        var pixels = Buffer;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.RedByte;
            pixels[i + 1] = color.GreenByte;
            pixels[i + 2] = color.BlueByte;
            pixels[i + 3] = color.AlphaByte;
        }

        Version++;
    }

    /// <summary>Encodes the pixels as a PNG file.</summary>
    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Buffer, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Decodes a PNG (or JPEG, BMP, TGA) file into a new texture. Never throws on bad data:
    /// returns false with a short reason instead. Safe to call off the main thread.
    /// </summary>
    public static bool TryDecode(byte[] data, string name, out Texture2D texture, out string error)
    {
        texture = null!;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }

        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is null)
                {
                    error = "not a recognised image format";
                    return false;
                }

                if (info.Value.Width < 1 || info.Value.Height < 1 || info.Value.Width > MaxDimension || info.Value.Height > MaxDimension)
                {
                    error = $"image size {info.Value.Width}x{info.Value.Height} is outside 1..{MaxDimension}";
                    return false;
                }
            }

            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image?.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "the decoder returned no pixels";
                return false;
            }

            texture = new Texture2D(image.Width, image.Height, name);
            image.Data.CopyTo(texture.Buffer, 0);
            error = string.Empty;
            return true;
        }
        catch (Exception ex)
        {
            // The decoder reads untrusted bytes and reports corrupt streams with exceptions of
            // several kinds; none of them may take the game down.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Decodes an image file; on bad data logs a warning naming <paramref name="name"/> and
    /// returns <see cref="CreateFallback"/> so the caller always has something to draw.
    /// </summary>
    public static Texture2D DecodeOrFallback(byte[] data, string name)
    {
        if (TryDecode(data, name, out var texture, out var error))
        {
            return texture;
        }

        Log.Warning($"Texture '{name}' could not be decoded ({error}); using the fallback texture.");
        return CreateFallback(name);
    }

    /// <summary>A small grey checkerboard that reads as "image missing" without shouting.</summary>
    public static Texture2D CreateFallback(string name = "Fallback")
    {
        const int Size = 8;
        var texture = new Texture2D(Size, Size, name) { Filter = TextureFilter.Point };
        var light = new Color(0.72f, 0.72f, 0.75f);
        var dark = new Color(0.52f, 0.52f, 0.56f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                texture.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? light : dark);
            }
        }

        return texture;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        }

        return ((y * Width) + x) * 4;
    }
}
