using System.Globalization;

namespace Crashfield.Game.Core;

/// <summary>
/// The decimal text of small counts, made once: HUD counters change many times a second (every shot
/// takes a bullet) and formatting each change would allocate in steady play.
/// </summary>
public static class CountText
{
    private const int Cached = 1000;

    private static readonly string[] Numbers = Enumerable.Range(0, Cached)
        .Select(i => i.ToString(CultureInfo.InvariantCulture))
        .ToArray();

    /// <summary>The text of <paramref name="value"/>; only counts outside 0-999 are formatted anew.</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);
}
