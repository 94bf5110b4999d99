using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// The arenas' surfaces, painted in code from seeded noise, all seamless: ground with grain, stones
/// and tyre ruts; worn concrete; rock strata; rusty corrugated steel; banners; hazard stripes; and
/// frames of a cheering crowd. The same seed gives the same pixels on every run.
/// </summary>
public static class SurfaceTextures
{
    private static readonly Dictionary<(string Name, uint Seed, int Width, int Height), Texture2D> Painted = new();

    /// <summary>Loose ground: two tones in large patches, fine grain, scattered pebbles and faint ruts.</summary>
    public static Texture2D Ground(string name, Color light, Color dark, Color pebble, uint seed, float ruts = 0.5f, int size = 256)
    {
        var noise = new TileNoise(seed);
        return Paint(name, seed, size, size, (x, y) =>
        {
            float u = x / (float)size;
            float v = y / (float)size;
            float patch = noise.Fractal(u, v, 4, 4);
            float grain = noise.Fractal(u, v, 64, 2);
            var c = Color.Lerp(dark, light, Math.Clamp(((patch - 0.5f) * 2.2f) + 0.5f + ((grain - 0.5f) * 0.5f), 0f, 1f));

            // Ruts: two faint tyre tracks running along v, wobbling a little.
            float wobble = (noise.Fractal(v, 0.37f, 2, 2) - 0.5f) * 0.08f;
            float band = MathF.Abs(MathF.Sin((u + wobble) * MathF.PI * 2f));
            float rut = MathF.Pow(1f - band, 24f) * ruts * 0.22f;
            c = Models.ModelKit.Shade(c, 1f - rut);

            float stone = noise.Hash(x, y);
            if (stone > 0.993f)
            {
                c = Color.Lerp(c, pebble, 0.8f);
            }
            else if (stone > 0.985f)
            {
                c = Models.ModelKit.Shade(c, 0.8f);
            }

            return c;
        });
    }

    /// <summary>Cloud density for the sky: billowing fractal noise in the red channel (the other channels match).</summary>
    public static Texture2D Clouds(uint seed, int size = 256)
    {
        var noise = new TileNoise(seed);
        return Paint("Clouds", seed, size, size, (x, y) =>
        {
            float u = x / (float)size;
            float v = y / (float)size;
            float warp = noise.Fractal(u + 0.31f, v + 0.77f, 3, 2) * 0.15f;
            float d = noise.Fractal(u + warp, v - warp, 4, 5);
            float billow = Math.Clamp(((d - 0.5f) * 2.2f) + 0.5f, 0f, 1f);
            return new Color(billow, billow, billow);
        });
    }

    /// <summary>Cast concrete: faint board lines, blotches, grime rising from the bottom and drips running down.</summary>
    public static Texture2D Concrete(string name, Color tone, uint seed, int size = 128)
    {
        var noise = new TileNoise(seed);
        return Paint(name, seed, size, size, (x, y) =>
        {
            float u = x / (float)size;
            float v = y / (float)size;
            float blotch = noise.Fractal(u, v, 4, 4);
            float drip = noise.Fractal(u * 1f, v * 0.125f, 16, 2);
            float shade = 0.82f + (blotch * 0.3f) - (MathF.Max(drip - 0.55f, 0f) * 0.8f) - (v * v * 0.12f);
            if (y % (size / 4) == 0)
            {
                shade *= 0.86f;
            }

            return tone * shade;
        });
    }

    /// <summary>Layered rock: horizontal strata of warm and pale bands, cracked and speckled.</summary>
    public static Texture2D Rock(string name, Color light, Color dark, uint seed, int size = 128)
    {
        var noise = new TileNoise(seed);
        return Paint(name, seed, size, size, (x, y) =>
        {
            float u = x / (float)size;
            float v = y / (float)size;
            float warp = noise.Fractal(u, v, 4, 3);
            float strata = 0.5f + (0.5f * MathF.Sin(((v * 6f) + (warp * 1.5f)) * MathF.Tau));
            float grit = noise.Fractal(u, v, 32, 2);
            var c = Color.Lerp(dark, light, Math.Clamp((strata * 0.6f) + (grit * 0.5f) - 0.05f, 0f, 1f));
            float crack = MathF.Abs(noise.Fractal(u, v, 8, 3) - 0.5f);
            if (crack < 0.012f)
            {
                c *= 0.6f;
            }

            return c;
        });
    }

    /// <summary>Corrugated steel in <paramref name="paint"/>: ridges across u, scratches, rust blooming from the edges and bottom.</summary>
    public static Texture2D Corrugated(string name, Color paint, uint seed, float rust = 0.6f, int size = 128)
    {
        var noise = new TileNoise(seed);
        var rustDark = new Color(0.36f, 0.18f, 0.09f);
        var rustLight = new Color(0.62f, 0.34f, 0.15f);
        return Paint(name, seed, size, size, (x, y) =>
        {
            float u = x / (float)size;
            float v = y / (float)size;
            float ridge = 0.78f + (0.22f * MathF.Sin(u * MathF.Tau * 16f));
            var c = paint * ridge;
            float spread = noise.Fractal(u, v, 6, 4) + (v * 0.35f) - 0.25f;
            if (spread > 1f - (rust * 0.55f))
            {
                c = Color.Lerp(c, Color.Lerp(rustDark, rustLight, noise.Fractal(u, v, 32, 2)), Math.Clamp((spread - (1f - (rust * 0.55f))) * 6f, 0f, 0.9f));
            }

            if (noise.Hash(x / 2, y) > 0.996f)
            {
                c = Color.Lerp(c, Color.White, 0.3f);
            }

            return c;
        });
    }

    /// <summary>Diagonal yellow and black stripes, scuffed.</summary>
    public static Texture2D HazardStripes(uint seed, int size = 64)
    {
        var noise = new TileNoise(seed);
        var yellow = new Color(0.95f, 0.75f, 0.1f);
        var black = new Color(0.08f, 0.08f, 0.08f);
        return Paint("Hazard stripes", seed, size, size, (x, y) =>
        {
            bool stripe = ((x + y) / (size / 4)) % 2 == 0;
            float wear = noise.Fractal(x / (float)size, y / (float)size, 8, 3);
            return (stripe ? yellow : black) * (0.8f + (wear * 0.3f));
        });
    }

    /// <summary>A sponsor-style banner: a coloured field with a bold light band, a dark stripe and blocky "lettering".</summary>
    public static Texture2D Banner(string name, Color field, Color band, uint seed, int width = 128, int height = 32)
    {
        var noise = new TileNoise(seed);
        return Paint(name, seed, width, height, (x, y) =>
        {
            var c = field;
            if (y > height * 0.3f && y < height * 0.7f)
            {
                c = band;

                // Letters: blocks of the field colour, two rows of strokes per glyph cell.
                int cell = x % 16;
                int glyph = x / 16;
                bool stroke = cell is > 2 and < 13 && (noise.Hash(glyph, (y * 3 / height) + (cell / 4 * 7)) > 0.45f);
                if (stroke)
                {
                    c = field * 0.85f;
                }
            }
            else if (y < 2 || y >= height - 2)
            {
                c = field * 0.6f;
            }

            return c;
        });
    }

    /// <summary>
    /// One frame of a crowd in the stands: rows of heads and bodies in mixed clothes, the arms of
    /// some raised; <paramref name="frame"/> moves which arms are up, so cycling frames animates cheering.
    /// </summary>
    public static Texture2D Crowd(int frame, uint seed, int size = 128)
    {
        var noise = new TileNoise(seed);
        var shirts = new[]
        {
            new Color(0.85f, 0.2f, 0.15f), new Color(0.2f, 0.35f, 0.8f), new Color(0.95f, 0.8f, 0.2f),
            new Color(0.9f, 0.9f, 0.88f), new Color(0.2f, 0.6f, 0.3f), new Color(0.15f, 0.15f, 0.18f), new Color(0.95f, 0.5f, 0.1f),
        };
        var skins = new[] { new Color(0.93f, 0.76f, 0.62f), new Color(0.72f, 0.52f, 0.38f), new Color(0.45f, 0.3f, 0.2f) };
        var seat = new Color(0.22f, 0.22f, 0.26f);
        const int Cell = 8;
        return Paint($"Crowd {frame}", seed, size, size, (x, y) =>
        {
            int cx = x / Cell;
            int cy = y / Cell;
            int lx = x % Cell;
            int ly = y % Cell;
            float who = noise.Hash(cx, cy);
            var c = seat;
            if (who > 0.12f)
            {
                var shirt = shirts[(int)(noise.Hash(cx + 91, cy) * shirts.Length) % shirts.Length];
                var skin = skins[(int)(noise.Hash(cx, cy + 57) * skins.Length) % skins.Length];
                bool cheering = noise.Hash(cx + (frame * 13), cy + (frame * 7)) > 0.55f;
                int bob = cheering ? 0 : 1;
                if (ly >= 1 + bob && ly <= 2 + bob && lx is >= 3 and <= 4)
                {
                    c = skin;
                }
                else if (ly >= 3 + bob && lx is >= 2 and <= 5)
                {
                    c = shirt;
                }
                else if (cheering && ly <= 3 && (lx == 1 || lx == 6))
                {
                    c = skin * 0.95f;
                }
            }

            return c;
        });
    }

    /// <summary>
    /// A texture whose every pixel is <paramref name="pixel"/>(x, y), always opaque. Painted once per
    /// process: the same name, seed and size always give the same pixels, so every load of an arena
    /// shares them (nothing edits these pixels).
    /// </summary>
    private static Texture2D Paint(string name, uint seed, int width, int height, Func<int, int, Color> pixel)
    {
        var key = (name, seed, width, height);
        lock (Painted)
        {
            if (Painted.TryGetValue(key, out var done))
            {
                return done;
            }
        }

        // Painted again from the same noise if a renderer dropped the pixels after its upload.
        var texture = new Texture2D(width, height, name, pixels =>
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var c = pixel(x, y);
                    int i = ((y * width) + x) * 4;
                    pixels[i] = c.RedByte;
                    pixels[i + 1] = c.GreenByte;
                    pixels[i + 2] = c.BlueByte;
                    pixels[i + 3] = 255;
                }
            }
        });

        lock (Painted)
        {
            Painted[key] = texture;
        }

        return texture;
    }
}
