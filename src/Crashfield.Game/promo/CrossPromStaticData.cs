using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Promo;

/// <summary>The cross-promotion's preference keys and the list that ships with the game.</summary>
public static class CrossPromStaticData
{
    /// <summary>The cached list of this version: "CrossProm" followed by the version (CrossProm1.5).</summary>
    public static string CrossPromKey => "CrossProm" + Application.Version;

    public const string CrossPromLastUpdate = "CrossPromLastUpdate";

    public const string CrossPromLastUpdateStatus = "CrossPromLastUpdateStatus";

    /// <summary>The promoted games the game ships with; their pictures are painted at first start.</summary>
    public static List<GameAd> BuiltInGames() =>
    [
        Game("Rally Wreckers", "Mud, jumps and a hundred rivals: rally until the wheels come off.", "com.crashfield.rallywreckers", "#D9541E", 3f),
        Game("Harbour Hauler", "Stack the containers, beat the tide, keep the cranes swinging.", "com.crashfield.harbourhauler", "#2E7FB8", 2f),
        Game("Sky Stunt Jets", "Loop under bridges and thread the canyons in a jet built for tricks.", "com.crashfield.skystunt", "#7A4FC9", 2f),
        Game("Crashfield", "Monster-truck arena combat.", ApplicationInfo.Identifier, "#E0A020", 1f),
    ];

    /// <summary>Paints the built-in picture of a built-in game, or null when <paramref name="name"/> has none.</summary>
    public static Func<Texture2D>? BuiltInPicture(string name)
    {
        var games = BuiltInGames();
        int index = games.FindIndex(g => g.m_Name == name);
        if (index < 0)
        {
            return null;
        }

        Color.TryParseHex(games[index].m_ColorTheme, out Color theme);
        return () => PromoArt.Paint(512, 256, theme, 104729 * (index + 1), name);
    }

    private static GameAd Game(string name, string description, string package, string colour, float weight) => new()
    {
        m_Name = name,
        m_Descirption = description,
        m_AndroidUrl = "https://games.crashfield.invalid/" + package,
        m_IOSUrl = "https://games.crashfield.invalid/" + package,
        m_PackageID = package,
        m_ImageUrls = [string.Empty],
        m_Probability = new AdWeight { m_ChanceWeight = weight },
        m_ColorTheme = colour,
    };
}
