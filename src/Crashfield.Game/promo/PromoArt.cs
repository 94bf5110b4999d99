/*
 * Draws straight into a texture's pixel buffer, four bytes per pixel, with row 0 at the top. Paint
 * works back to front: background, truck, then border, each layer overwriting what lies under it.
 * The shape helpers clip to the picture and end in Put, which does not clip. One seeded Random is
 * shared by the background and the truck, so adding, removing or reordering its draws changes the
 * picture a seed gives. AdChoicesMark is independent of the seed and tests each pixel directly.
 */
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
        // The slope falls between 0.4 and 1.2 and the stripe width between 5 and 10 percent of the
        // picture width; the third draw places the truck.
        float stripeSlope = 0.4f + (float)random.NextDouble() * 0.8f;
        float stripeWidth = width * (0.05f + (float)random.NextDouble() * 0.05f);
        var dark = new Color(0.08f, 0.07f, 0.09f);
        var light = Color.Lerp(theme, Color.White, 0.35f);
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1);
            // The horizon is at 0.68 of the height: at 256 rows, rows 0 to 173 are sky. The ground
            // restarts at a darkened theme colour, which gives a hard edge there.
            var row = v < 0.68f ? Color.Lerp(light, theme, v / 0.68f) : Color.Lerp(theme * 0.55f, dark, (v - 0.68f) / 0.32f);
            for (int x = 0; x < width; x++)
            {
                float stripe = (x + y * stripeSlope) / stripeWidth;
                // One band in four is lightened, in the sky only. With a stripe width of 40, row 0
                // is light for x 0 to 39, plain to 159, then light again.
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
                // Half a pixel is added to measure from pixel centres, so size 32 runs evenly from
                // -15.5 to 15.5.
                float dx = x - size * 0.5f + 0.5f;
                float dy = y - size * 0.5f + 0.5f;
                bool inside = dx * dx + dy * dy <= r * r;
                bool stem = MathF.Abs(dx) < size * 0.08f && dy > -size * 0.12f && dy < size * 0.3f;
                // Negative dy is above the centre: at size 32 the dot sits 8.32 pixels up with a
                // radius of 3.2.
                bool dot = dx * dx + (dy + size * 0.26f) * (dy + size * 0.26f) < size * size * 0.01f;
                var c = !inside ? Color.Clear : stem || dot ? Color.White : disc;
                Put(pixels, size, x, y, c);
            }
        }

        return texture;
    }

    private static void DrawTruck(Span<byte> pixels, int width, int height, Color theme, Random random)
    {
        // Truck measures are in hundredths of this fitted size. When height limits it, 50 units
        // lie above the ground line and the truck needs 47, so the cab stays inside the picture. A
        // 512 x 256 picture gives 4.096 pixels per unit.
        float scale = MathF.Min(width, height * 1.6f) / 100f;
        float cx = width * (0.42f + (float)random.NextDouble() * 0.16f);
        float ground = height * 0.8f;
        float wheelRadius = 13f * scale;
        var body = Color.Lerp(theme, new Color(1f, 0.45f, 0.1f), 0.5f);
        var dark = new Color(0.05f, 0.05f, 0.06f);
        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var rim = new Color(0.78f, 0.78f, 0.82f);
        // Top of the body, 8 units above the tops of the wheels.
        float deck = ground - 2f * wheelRadius - 8f * scale;

        // Sun, shadow, chassis, body with its highlight, cab and window, exhaust stacks, then the big wheels.
        FillDisc(pixels, width, height, width * 0.84f, height * 0.2f, 9f * scale, Color.Lerp(Color.Yellow, Color.White, 0.4f));
        FillEllipse(pixels, width, height, cx, ground + 1f * scale, 36f * scale, 4f * scale, new Color(0f, 0f, 0f), 0.45f);
        FillRect(pixels, width, height, cx - 24f * scale, ground - wheelRadius - 3f * scale, 48f * scale, 5f * scale, dark);
        // Each dark rectangle is one unit larger than the coloured one drawn over it, which leaves
        // an outline; swapping the two would hide the body.
        FillRect(pixels, width, height, cx - 31f * scale, deck - 1f * scale, 62f * scale, 12f * scale, dark);
        FillRect(pixels, width, height, cx - 30f * scale, deck, 60f * scale, 10f * scale, body);
        FillRect(pixels, width, height, cx - 30f * scale, deck + 1.5f * scale, 60f * scale, 2f * scale, Color.Lerp(body, Color.White, 0.45f));
        FillRect(pixels, width, height, cx - 9f * scale, deck - 13f * scale, 24f * scale, 14f * scale, dark);
        FillRect(pixels, width, height, cx - 8f * scale, deck - 12f * scale, 22f * scale, 13f * scale, body * 0.85f);
        FillRect(pixels, width, height, cx - 5f * scale, deck - 10f * scale, 16f * scale, 6f * scale, new Color(0.55f, 0.8f, 0.95f));
        FillRect(pixels, width, height, cx - 4f * scale, deck - 10f * scale, 4f * scale, 6f * scale, new Color(0.85f, 0.95f, 1f));
        FillRect(pixels, width, height, cx - 16f * scale, deck - 9f * scale, 2.5f * scale, 9f * scale, rim);
        FillRect(pixels, width, height, cx - 12f * scale, deck - 7f * scale, 2.5f * scale, 7f * scale, rim);
        foreach (float offset in new[] { -19f, 19f })
        {
            float wx = cx + offset * scale;
            float wy = ground - wheelRadius;
            FillDisc(pixels, width, height, wx, wy, wheelRadius, tyre);
            for (int tread = 0; tread < 12; tread++)
            {
                float angle = tread * MathF.Tau / 12f;
                // Tread discs reach 1.06 wheel radii from the hub, so they stick out past the tyre
                // and roughen its edge.
                FillDisc(pixels, width, height, wx + MathF.Cos(angle) * wheelRadius * 0.9f, wy + MathF.Sin(angle) * wheelRadius * 0.9f,
                    wheelRadius * 0.16f, dark);
            }

            FillDisc(pixels, width, height, wx, wy, wheelRadius * 0.5f, rim);
            FillDisc(pixels, width, height, wx, wy, wheelRadius * 0.2f, body);
        }
    }

    private static void FillEllipse(Span<byte> pixels, int width, int height, float cx, float cy, float rx, float ry, Color color, float alpha)
    {
        // The box is clamped to the picture, so a shape partly outside is cut and one wholly
        // outside draws nothing. The added 1 keeps the last pixel, as the upper bounds are
        // exclusive.
        int x0 = Math.Clamp((int)(cx - rx), 0, width);
        int x1 = Math.Clamp((int)(cx + rx) + 1, 0, width);
        int y0 = Math.Clamp((int)(cy - ry), 0, height);
        int y1 = Math.Clamp((int)(cy + ry) + 1, 0, height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                float dx = (px + 0.5f - cx) / rx;
                float dy = (py + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    int i = (py * width + px) * 4;
                    var under = Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
                    // A translucent fill mixes with the pixel below and keeps that pixel's alpha,
                    // so the shadow darkens the ground without making it see-through.
                    Put(pixels, width, px, py, alpha >= 1f ? color : Color.Lerp(under, color.WithAlpha(under.A), alpha));
                }
            }
        }
    }

    private static void DrawFrame(Span<byte> pixels, int width, int height, Color color)
    {
        // A 512 x 256 picture gets a border of 5 pixels; small ones still get 1.
        int border = Math.Max(1, Math.Min(width, height) / 48);
        FillRect(pixels, width, height, 0, 0, width, border, color);
        FillRect(pixels, width, height, 0, height - border, width, border, color);
        FillRect(pixels, width, height, 0, 0, border, height, color);
        FillRect(pixels, width, height, width - border, 0, border, height, color);
    }

    /// <summary>
    /// Both edges are truncated after adding the size, so rectangles sharing an edge meet without a
    /// gap, but one thinner than a pixel can vanish. The colour's own alpha is replaced by 1.
    /// </summary>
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

    private static void FillDisc(Span<byte> pixels, int width, int height, float cx, float cy, float radius, Color color) =>
        FillEllipse(pixels, width, height, cx, cy, radius, radius, color, 1f);

    /// <summary>
    /// Callers must keep x and y inside the picture: x equal to width would land on the next row.
    /// At width 512, x 3 and y 2 start at byte 4108.
    /// </summary>
    private static void Put(Span<byte> pixels, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = c.RedByte;
        pixels[i + 1] = c.GreenByte;
        pixels[i + 2] = c.BlueByte;
        pixels[i + 3] = c.AlphaByte;
    }
}
