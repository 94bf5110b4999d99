using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Menus;

/// <summary>
/// The menus' painted shapes: rounded, bevelled plates with a gradient, a dark rim and a glossy top edge, made at the
/// size they are shown so corners never stretch. Each shape is made once per process and shared; its pixels are painted
/// again from the same numbers when needed, so they need not stay in memory once the GPU holds them.
/// </summary>
public static class MenuArt
{
    private const int BigPlatePixels = 40000;

    private static readonly Dictionary<(int W, int H, int R, Color Top, Color Bottom, Color Rim), Texture2D> Plates = new();
    private static Texture2D? _lock;
    private static Texture2D? _coin;

    /// <summary>
    /// A rounded plate shown at <paramref name="width"/> x <paramref name="height"/> pixels. Big plates are painted at
    /// half that size and drawn stretched (smooth gradients scale well), which keeps their memory a quarter.
    /// </summary>
    public static Texture2D Plate(int width, int height, int radius, Color top, Color bottom, Color rim)
    {
        var key = (width, height, radius, top, bottom, rim);
        if (!Plates.TryGetValue(key, out var texture))
        {
            var scale = width * height > BigPlatePixels ? 0.5f : 1f;
            texture = PaintPlate((int)(width * scale), (int)(height * scale), (int)(radius * scale), top, bottom, rim, scale);
            Plates[key] = texture;
        }

        return texture;
    }

    /// <summary>A padlock, white on transparent (tinted where used).</summary>
    public static Texture2D Lock => _lock ??= PaintLock(48);

    /// <summary>A gold coin with a rim and a star-like shine.</summary>
    public static Texture2D Coin => _coin ??= PaintCoin(40);

    private static Texture2D PaintPlate(int width, int height, int radius, Color top, Color bottom, Color rim, float scale)
    {
        width = Math.Max(width, 4);
        height = Math.Max(height, 4);
        radius = Math.Clamp(radius, 1, Math.Min(width, height) / 2);
        return new Texture2D(width, height, "Menu plate", pixels => PaintPlate(pixels, width, height, radius, top, bottom, rim, scale));
    }

    private static void PaintPlate(Span<byte> pixels, int width, int height, int radius, Color top, Color bottom, Color rim, float scale)
    {
        // Rim, gloss and shade keep their on-screen widths whatever the painting scale.
        var rimWidth = 3f * scale;
        var gloss = 3f * scale;
        var shade = 4f * scale;
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            var fill = Color.Lerp(top, bottom, t);
            for (var x = 0; x < width; x++)
            {
                var inside = Inside(x + 0.5f, y + 0.5f, width, height, radius);
                if (inside <= 0f)
                {
                    continue;
                }

                Color c;
                if (inside < rimWidth)
                {
                    c = rim;
                }
                else if (y < rimWidth + gloss)
                {
                    // Gloss along the top edge.
                    c = Color.Lerp(fill, Color.White, 0.35f).WithAlpha(fill.A);
                }
                else if (y > height - rimWidth - shade)
                {
                    // Shade along the bottom edge: the plate reads as raised.
                    c = new Color(fill.R * 0.7f, fill.G * 0.7f, fill.B * 0.7f, fill.A);
                }
                else
                {
                    c = fill;
                }

                var alpha = Math.Clamp(inside, 0f, 1f);
                Put(pixels, width, x, y, c.WithAlpha(c.A * alpha));
            }
        }
    }

    /// <summary>Distance inside a rounded rectangle's edge, in pixels (negative outside).</summary>
    private static float Inside(float x, float y, int width, int height, int radius)
    {
        var dx = MathF.Max(MathF.Max(radius - x, x - (width - radius)), 0f);
        var dy = MathF.Max(MathF.Max(radius - y, y - (height - radius)), 0f);
        if (dx > 0f && dy > 0f)
        {
            return radius - MathF.Sqrt((dx * dx) + (dy * dy));
        }

        var edge = MathF.Min(MathF.Min(x, width - x), MathF.Min(y, height - y));
        return dx > 0f || dy > 0f ? radius - MathF.Max(dx, dy) : edge;
    }

    private static Texture2D PaintLock(int size) => new(size, size, "Menu lock", pixels => PaintLock(pixels, size));

    private static void PaintLock(Span<byte> pixels, int size)
    {
        var s = size / 48f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float px = x / s, py = y / s;
                var body = px >= 9 && px <= 39 && py >= 21 && py <= 44;
                var dx = px - 24f;
                var dy = py - 20f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var shackle = py <= 22 && d >= 8f && d <= 13f;
                var keyhole = (MathF.Sqrt((dx * dx) + ((py - 30f) * (py - 30f))) < 3.5f) || (MathF.Abs(dx) < 1.6f && py > 30 && py < 38);
                if ((body && !keyhole) || shackle)
                {
                    Put(pixels, size, x, y, Color.White);
                }
            }
        }
    }

    private static Texture2D PaintCoin(int size) => new(size, size, "Menu coin", pixels => PaintCoin(pixels, size));

    private static void PaintCoin(Span<byte> pixels, int size)
    {
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy)) / r;
                if (d > 1f)
                {
                    continue;
                }

                Color c = d > 0.82f ? new Color(0.72f, 0.42f, 0.02f)
                    : d > 0.7f ? new Color(1f, 0.86f, 0.3f)
                    : Color.Lerp(new Color(1f, 0.8f, 0.15f), new Color(0.93f, 0.58f, 0.05f), (dy / r) + 0.5f);
                if (d < 0.5f && MathF.Abs(dx) < r * 0.12f)
                {
                    c = new Color(0.8f, 0.5f, 0.02f); // the coin's mark
                }

                var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                Put(pixels, size, x, y, c.WithAlpha(edge));
            }
        }
    }

    private static void Put(Span<byte> pixels, int width, int x, int y, Color c)
    {
        var i = ((y * width) + x) * 4;
        pixels[i] = c.RedByte;
        pixels[i + 1] = c.GreenByte;
        pixels[i + 2] = c.BlueByte;
        pixels[i + 3] = c.AlphaByte;
    }
}
