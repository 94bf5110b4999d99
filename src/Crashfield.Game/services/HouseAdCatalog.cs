/*
 * Builds the list of promotions that HouseAds paints and shows in turn, the three built-in ones
 * first and then one per cross-promotion game.
 */
using Crashfield.Engine.Rendering;
using Crashfield.Game.Promo;

namespace Crashfield.Game.Services;

/// <summary>What the house ads promote: the game's own trucks and arenas, and the games of the cross-promotion list.</summary>
public static class HouseAdCatalog
{
    /// <summary>
    /// Position matters: NextArt walks the list in order, and HouseAdArt.Paint seeds each picture
    /// with 7919 * (index + 1), so index 1 gives 15838. Moving an entry changes its picture as well
    /// as its turn.
    /// </summary>
    public static IReadOnlyList<HouseAdCreative> Build()
    {
        var creatives = new List<HouseAdCreative>
        {
            new("Meet the Goliath", "Crashfield garage", "Six tonnes, twin turbos and a plough that laughs at walls.", "See trucks", string.Empty, new Color(0.85f, 0.32f, 0.12f)),
            new("The Quarry is open", "Crashfield arenas", "Win two levels in the Dust Bowl and the Quarry's cliffs are yours.", "Play now", string.Empty, new Color(0.62f, 0.5f, 0.3f)),
            new("Missiles restocked", "Crashfield armoury", "Every pickup counts: grab the crates the wrecks leave behind.", "Let's go", string.Empty, new Color(0.2f, 0.45f, 0.85f)),
        };
        foreach (var game in CrossPromStaticData.BuiltInGames())
        {
            Color.TryParseHex(game.m_ColorTheme, out Color theme);
            creatives.Add(new HouseAdCreative(game.m_Name, "Crashfield friends", game.m_Descirption, "Get it", game.m_AndroidUrl, theme));
        }

        return creatives;
    }
}
