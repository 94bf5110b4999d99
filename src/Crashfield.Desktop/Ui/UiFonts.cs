using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Ui;

/// <summary>
/// The bundled DejaVu Sans faces, each rasterised twice: a small atlas for text up to <see cref="SmallLimit"/> pixels
/// and a large one above, so text is drawn from an atlas near its own size and stays crisp from 1x to 2x UI scale.
/// Each atlas is made the first time text asks for it (the HUD never draws large text, the menus no large regular
/// text), and only its texture is kept, as one coverage byte a texel (white glyphs whose alpha is the coverage, by
/// swizzle) instead of raylib's grey-and-alpha pair: half the memory, which software GL holds in system memory (a
/// large atlas is 2 MiB so). raylib's per-glyph images are freed at once.
/// Falls back to raylib's built-in font (logged) when the files are missing or unreadable.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    public const float SmallLimit = 40f;
    private const int SmallSize = 40;
    private const int LargeSize = 96;

    private readonly Font[] _fonts = new Font[4];
    private readonly bool[] _loaded = new bool[4];
    private readonly bool[] _owned = new bool[4];
    private readonly string _regular;
    private readonly string _bold;
    private int[]? _codepoints;

    public UiFonts(string assetDirectory)
    {
        _regular = Path.Combine(assetDirectory, "DejaVuSans.ttf");
        _bold = Path.Combine(assetDirectory, "DejaVuSans-Bold.ttf");
    }

    /// <summary>The face for text drawn at <paramref name="pixelSize"/>.</summary>
    public Font For(float pixelSize, bool bold)
    {
        var slot = (bold ? 2 : 0) + (pixelSize > SmallLimit ? 1 : 0);
        if (!_loaded[slot])
        {
            _loaded[slot] = true;
            Load(slot, bold ? _bold : _regular, pixelSize > SmallLimit ? LargeSize : SmallSize);
        }

        return _fonts[slot];
    }

    public void Dispose()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_owned[i])
            {
                UnloadFont(_fonts[i]);
                _owned[i] = false;
            }
        }
    }

    private void Load(int slot, string path, int size)
    {
        Font font = default;
        if (File.Exists(path))
        {
            _codepoints ??= Codepoints();
            font = LoadFontEx(path, size, _codepoints, _codepoints.Length);
        }

        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"UI font '{path}' could not be loaded; using the built-in font.");
            _fonts[slot] = GetFontDefault();
            return;
        }

        // Text is drawn from the atlas texture and measured from the glyph metrics; the glyph bitmaps are not read again.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        font.Texture = CoverageOnly(font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[slot] = font;
        _owned[slot] = true;
    }

    /// <summary>
    /// The atlas again as one channel of coverage, read as (1, 1, 1, coverage) through the texture swizzle, so text
    /// draws exactly as from raylib's grey-and-alpha atlas (its grey is always white). Keeps the original when the GL
    /// entry points are missing or the read-back fails.
    /// </summary>
    private static Texture2D CoverageOnly(Texture2D atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !NativeGl.TryLoad())
        {
            return atlas;
        }

        var pixels = LoadImageFromTexture(atlas);
        if (pixels.Data == null || pixels.Format != PixelFormat.UncompressedGrayAlpha)
        {
            UnloadImage(pixels);
            return atlas;
        }

        var count = pixels.Width * pixels.Height;
        var coverage = new byte[count];
        var pairs = new ReadOnlySpan<byte>(pixels.Data, count * 2);
        for (var i = 0; i < count; i++)
        {
            coverage[i] = pairs[(i * 2) + 1];
        }

        Texture2D single;
        fixed (byte* data = coverage)
        {
            single = LoadTextureFromImage(new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        }

        UnloadImage(pixels);
        if (single.Id == 0)
        {
            return atlas;
        }

        Rlgl.EnableTexture(single.Id);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureSwizzleR, NativeGl.One);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureSwizzleG, NativeGl.One);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureSwizzleB, NativeGl.One);
        NativeGl.TexParameteri(NativeGl.Texture2D, NativeGl.TextureSwizzleA, NativeGl.Red);
        Rlgl.DisableTexture();
        UnloadTexture(atlas);
        return single;
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic marks the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }
}
