namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// Seeded value noise that wraps at a whole number of cells, so textures made from it tile without
/// seams; <see cref="Fractal"/> sums octaves for natural-looking grain.
/// </summary>
public readonly struct TileNoise
{
    private readonly uint _seed;

    public TileNoise(uint seed) => _seed = seed;

    /// <summary>Noise in 0..1 at (x, y) on a lattice that repeats every <paramref name="period"/> cells.</summary>
    public float Value(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        float sx = fx * fx * (3f - (2f * fx));
        float sy = fy * fy * (3f - (2f * fy));
        float a = Hash(Wrap(x0, period), Wrap(y0, period));
        float b = Hash(Wrap(x0 + 1, period), Wrap(y0, period));
        float c = Hash(Wrap(x0, period), Wrap(y0 + 1, period));
        float d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period));
        return a + ((b - a) * sx) + ((c - a) * sy) + ((a - b - c + d) * sx * sy);
    }

    /// <summary>
    /// Octaves of <see cref="Value"/> for a point given in 0..1 texture space: the first octave has
    /// <paramref name="cells"/> cells across, each further one twice as many at half the weight. 0..1.
    /// </summary>
    public float Fractal(float u, float v, int cells, int octaves)
    {
        float sum = 0f;
        float weight = 0.5f;
        float total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * cells, v * cells, cells) * weight;
            total += weight;
            weight *= 0.5f;
            cells *= 2;
        }

        return sum / total;
    }

    /// <summary>A hash of a lattice point in 0..1.</summary>
    public float Hash(int x, int y)
    {
        uint h = _seed ^ ((uint)x * 374761393u) ^ ((uint)y * 668265263u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return h / (float)uint.MaxValue;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
