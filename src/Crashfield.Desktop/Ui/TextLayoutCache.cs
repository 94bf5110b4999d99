using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Ui;

/// <summary>
/// Breaks text into lines that fit a width and keeps each line as null-terminated UTF-8 with its measured width, so
/// drawing the same text again costs no allocation and no measuring. Text that fits on one line (labels, and counters
/// that change every frame) is not kept: it is encoded and measured again into one reused buffer, which allocates
/// nothing. Entries are dropped wholesale when the cache grows past <see cref="MaxEntries"/>.
/// </summary>
internal sealed unsafe class TextLayoutCache
{
    private const int MaxEntries = 1024;

    private readonly Dictionary<Key, Line[]> _entries = new();
    private readonly Line[] _single = new Line[1];
    private byte[] _scratch = new byte[256];

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The lines of <paramref name="text"/>; a single line is only valid until the next call.</summary>
    public ReadOnlySpan<Line> Lines(Font font, string text, float size, float wrapWidth)
    {
        var key = new Key(text, size, wrapWidth, font.Texture.Id);
        if (_entries.TryGetValue(key, out var lines))
        {
            return lines;
        }

        if (!text.Contains('\n'))
        {
            var bytes = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (_scratch.Length < bytes)
            {
                _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
            }

            _scratch[Encoding.UTF8.GetBytes(text, _scratch)] = 0;
            float width;
            fixed (byte* utf8 = _scratch)
            {
                width = MeasureTextEx(font, (sbyte*)utf8, size, 0f).X;
            }

            // One word wider than the box stays one line: there is nowhere to break it.
            if (wrapWidth <= 0f || width <= wrapWidth || !text.Contains(' '))
            {
                _single[0] = new Line(_scratch, width);
                return _single;
            }
        }

        if (_entries.Count >= MaxEntries)
        {
            _entries.Clear();
        }

        lines = Layout(font, text, size, wrapWidth);
        _entries[key] = lines;
        return lines;
    }

    private static Line[] Layout(Font font, string text, float size, float wrapWidth)
    {
        var result = new List<Line>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0f)
            {
                result.Add(Make(font, paragraph, size));
                continue;
            }

            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(font, candidate, size) > wrapWidth)
                {
                    result.Add(Make(font, current.ToString(), size));
                    current.Clear().Append(word);
                }
                else
                {
                    current.Clear().Append(candidate);
                }
            }

            result.Add(Make(font, current.ToString(), size));
        }

        return result.ToArray();
    }

    private static float Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, 0f).X;

    private static Line Make(Font font, string text, float size)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return new Line(bytes, Measure(font, text, size));
    }

    internal readonly record struct Line(byte[] Utf8, float Width);

    private readonly record struct Key(string Text, float Size, float WrapWidth, uint FontTexture);

    public static Vector2 BlockOrigin(Engine.UI.Rect box, Engine.UI.TextAnchor alignment, float blockHeight)
    {
        var y = alignment switch
        {
            Engine.UI.TextAnchor.UpperLeft or Engine.UI.TextAnchor.UpperCenter or Engine.UI.TextAnchor.UpperRight => box.Y,
            Engine.UI.TextAnchor.LowerLeft or Engine.UI.TextAnchor.LowerCenter or Engine.UI.TextAnchor.LowerRight => box.YMax - blockHeight,
            _ => box.Y + (box.Height - blockHeight) * 0.5f,
        };
        return new Vector2(box.X, y);
    }

    public static float LineX(Engine.UI.Rect box, Engine.UI.TextAnchor alignment, float lineWidth) => alignment switch
    {
        Engine.UI.TextAnchor.UpperLeft or Engine.UI.TextAnchor.MiddleLeft or Engine.UI.TextAnchor.LowerLeft => box.X,
        Engine.UI.TextAnchor.UpperRight or Engine.UI.TextAnchor.MiddleRight or Engine.UI.TextAnchor.LowerRight => box.XMax - lineWidth,
        _ => box.X + (box.Width - lineWidth) * 0.5f,
    };
}
