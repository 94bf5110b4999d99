using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content;

/// <summary>Surface textures for arenas, made in code: packed dirt with tyre-worn patches.</summary>
public static class ArenaTextures
{
    /// <summary>Metres of ground one copy of <see cref="PackedDirt"/> covers.</summary>
    public const float DirtTileMetres = 8f;

    /// <summary>A seamless dirt tile in two tones with soft grain; tiles without visible seams.</summary>
    public static Texture2D PackedDirt(Color light, Color dark)
    {
        const int Size = 64;
        var texture = new Texture2D(Size, Size, "Packed Dirt");
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Four large patches (periodic, so the tile wraps) plus per-pixel grain.
                float patch = 0.5f + (0.25f * MathF.Sin(x * MathF.Tau / Size) * MathF.Cos(y * MathF.Tau / Size))
                    + (0.25f * MathF.Sin((x + (2 * y)) * MathF.Tau / Size));
                float grain = (Hash(x, y) - 0.5f) * 0.12f;
                float t = Math.Clamp(patch + grain, 0f, 1f);
                var c = Color.Lerp(dark, light, t);
                float groove = x % 32 == 0 || y % 32 == 0 ? 0.93f : 1f;
                texture.SetPixel(x, y, new Color(c.R * groove, c.G * groove, c.B * groove));
            }
        }

        return texture;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
