using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Promo;

/// <summary>
/// Paints the game's own promotional pictures in code: a sky-to-dirt gradient in the theme's
/// colour, speed stripes, and a monster-truck silhouette over big wheels. The same seed paints the
/// same picture.
/// </summary>
public static class PromoArt
{
    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> in <paramref name="theme"/>.</summary>
    public static Texture2D Paint(int width, int height, Color theme, int seed, string name = "Promo")
    {
        var texture = new Texture2D(width, height, name);
        Span<byte> pixels = texture.EditPixels();
        var random = new Random(seed);
        float stripeSlope = 0.4f + (float)random.NextDouble() * 0.8f;
        float stripeWidth = width * (0.05f + (float)random.NextDouble() * 0.05f);
        var dark = new Color(0.08f, 0.07f, 0.09f);
        var light = Color.Lerp(theme, Color.White, 0.35f);
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1);
            var row = v < 0.68f ? Color.Lerp(light, theme, v / 0.68f) : Color.Lerp(theme * 0.55f, dark, (v - 0.68f) / 0.32f);
            for (int x = 0; x < width; x++)
            {
                float stripe = (x + y * stripeSlope) / stripeWidth;
                var c = v < 0.68f && ((int)stripe & 3) == 0 ? Color.Lerp(row, Color.White, 0.18f) : row;
                Put(pixels, width, x, y, c.WithAlpha(1f));
            }
        }

        DrawTruck(pixels, width, height, theme, random);
        DrawFrame(pixels, width, height, Color.Lerp(theme, Color.White, 0.6f));
        return texture;
    }

    /// <summary>A small mark (a white "i" on a blue disc) for the ad-choices corner of native ads.</summary>
    public static Texture2D AdChoicesMark(int size = 32)
    {
        var texture = new Texture2D(size, size, "AdChoices");
        Span<byte> pixels = texture.EditPixels();
        float r = size * 0.5f - 1f;
        var disc = new Color(0.1f, 0.55f, 0.95f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - size * 0.5f + 0.5f;
                float dy = y - size * 0.5f + 0.5f;
                bool inside = dx * dx + dy * dy <= r * r;
                bool stem = MathF.Abs(dx) < size * 0.08f && dy > -size * 0.12f && dy < size * 0.3f;
                bool dot = dx * dx + (dy + size * 0.26f) * (dy + size * 0.26f) < size * size * 0.01f;
                var c = !inside ? Color.Clear : stem || dot ? Color.White : disc;
                Put(pixels, size, x, y, c);
            }
        }

        return texture;
    }

    private static void DrawTruck(Span<byte> pixels, int width, int height, Color theme, Random random)
    {
        float scale = MathF.Min(width, height * 1.6f) / 100f;
        float cx = width * (0.42f + (float)random.NextDouble() * 0.16f);
        float ground = height * 0.8f;
        float wheelRadius = 13f * scale;
        var body = Color.Lerp(theme, new Color(1f, 0.45f, 0.1f), 0.5f);
        var tyre = new Color(0.06f, 0.06f, 0.06f);
        var rim = new Color(0.75f, 0.75f, 0.78f);
        FillRect(pixels, width, height, cx - 30f * scale, ground - 2f * wheelRadius - 8f * scale, 60f * scale, 10f * scale, body);
        FillRect(pixels, width, height, cx - 8f * scale, ground - 2f * wheelRadius - 20f * scale, 22f * scale, 13f * scale, body * 0.85f);
        FillRect(pixels, width, height, cx - 5f * scale, ground - 2f * wheelRadius - 18f * scale, 16f * scale, 7f * scale, new Color(0.55f, 0.8f, 0.95f));
        foreach (float offset in new[] { -19f, 19f })
        {
            FillDisc(pixels, width, height, cx + offset * scale, ground - wheelRadius, wheelRadius, tyre);
            FillDisc(pixels, width, height, cx + offset * scale, ground - wheelRadius, wheelRadius * 0.45f, rim);
        }
    }

    private static void DrawFrame(Span<byte> pixels, int width, int height, Color color)
    {
        int border = Math.Max(1, Math.Min(width, height) / 48);
        FillRect(pixels, width, height, 0, 0, width, border, color);
        FillRect(pixels, width, height, 0, height - border, width, border, color);
        FillRect(pixels, width, height, 0, 0, border, height, color);
        FillRect(pixels, width, height, width - border, 0, border, height, color);
    }

    private static void FillRect(Span<byte> pixels, int width, int height, float x, float y, float w, float h, Color color)
    {
        int x0 = Math.Clamp((int)x, 0, width);
        int x1 = Math.Clamp((int)(x + w), 0, width);
        int y0 = Math.Clamp((int)y, 0, height);
        int y1 = Math.Clamp((int)(y + h), 0, height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                Put(pixels, width, px, py, color.WithAlpha(1f));
            }
        }
    }

    private static void FillDisc(Span<byte> pixels, int width, int height, float cx, float cy, float radius, Color color)
    {
        int x0 = Math.Clamp((int)(cx - radius), 0, width);
        int x1 = Math.Clamp((int)(cx + radius) + 1, 0, width);
        int y0 = Math.Clamp((int)(cy - radius), 0, height);
        int y1 = Math.Clamp((int)(cy + radius) + 1, 0, height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                float dx = px + 0.5f - cx;
                float dy = py + 0.5f - cy;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Put(pixels, width, px, py, color.WithAlpha(1f));
                }
            }
        }
    }

    private static void Put(Span<byte> pixels, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = c.RedByte;
        pixels[i + 1] = c.GreenByte;
        pixels[i + 2] = c.BlueByte;
        pixels[i + 3] = c.AlphaByte;
    }
}
