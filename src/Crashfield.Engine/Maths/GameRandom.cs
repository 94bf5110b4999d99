using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Maths;

/// <summary>The game's random numbers, from the current runtime's seeded source (headless runs repeat).</summary>
public static class GameRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Runtime.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Runtime.Current.Random.NextDouble();
}
