using Crashfield.Engine.Hosting;

namespace Crashfield.Game.Core;

/// <summary>
/// Shared values of the whole game: preference key names, scene names, tags, the level objective
/// texts and the few run-time statics that scenes hand to each other. Values that never change are
/// readonly; the mutable ones are written by the screens named beside them.
/// </summary>
public static class Constant
{
    // A new runtime (a new game, or the next test) starts from the defaults below.
    static Constant() => ProcessStatics.Register(ResetRunValues);

    // Progress copied from the store at boot and by the main menu.
    public static int currentLevel = 1;
    public static int NumberOfLeveUnlock = 1;

    /// <summary>Level index chosen on the level screen; picks the objective text and the radar friends.</summary>
    public static int Selected_Level;

    public static int EnemyTaskLevelBase;
    public static int LevelBaseCoins;

    /// <summary>Set when the player presses next after a win: the main menu then opens on truck selection.</summary>
    public static bool Isnext;

    /// <summary>Read by the opponents' driving controller; nothing in the game sets it.</summary>
    public static bool IsRacingTrack;

    /// <summary>The scene the loading scene must load next.</summary>
    public static string? CurrentScene;

    public static readonly string HomeScreen = "MainMenu";
    public static readonly string GameplayScreen = "GamePlayNew";
    public static readonly string LoadingScreen = "Loading";

    public static readonly string Enemytag = "Enemy";
    public static readonly string Playertag = "Player";

    public static readonly string level = "Level";
    public static readonly string XP = "PlayerXP";
    public static readonly string MaxXP = "MaxXp";
    public static readonly string PlayerLevel = "PlayerLevel";
    public static readonly string PlayerCoins = "Coins";
    public static readonly string PlayerEnergy = "PlayerEnergy";
    public static readonly string MenuMusic = "MenuMusic";
    public static readonly string Sound = "Sound";
    public static readonly string RateUs = "RateUs";
    public static readonly string Friend1 = "friend1";
    public static readonly string Friend2 = "friend2";
    public static readonly string Wife = "Wife";
    public static readonly string healthCount = "healthCount";

    public static readonly int MaxEnergy = 7;

    public static readonly string ObjectiveLvl1 = "Destroy your opponents With Powerfull Rockets";
    public static readonly string ObjectiveLvl2 = "Smash Your Opponents and Destroy Them";
    public static readonly string ObjectiveLvl3 = "Do your best to beat the enemies with Favourite Monster Truck";
    public static readonly string ObjectiveLvl4 = "Begin Monster war and Destroy every other Monster With Bullets And Missile";
    public static readonly string ObjectiveLvl5 = "Go and Destroy your opponents";
    public static readonly string ObjectiveLvl6 = "Eliminate your opponents by Smashing them";
    public static readonly string ObjectiveLvl7 = "Begin Monster war and Destroy every other Monster";
    public static readonly string ObjectiveLvl8 = "Smash Your Opponent and Destroy Them";
    public static readonly string ObjectiveLvl9 = "Begin Monster Fight and Destroy every other Monster In Arena";
    public static readonly string ObjectiveLvl10 = "Do or Die, eliminate your five Boss Enemies for survive ";
    public static readonly string ObjectiveLvl11 = "Do your best to Destroy your opponents";
    public static readonly string ObjectiveLvl12 = "Smash Your Opponents and Destroy Them With Bullet And Rockets";
    public static readonly string ObjectiveLvl13 = "Do your best to beat the enemies";
    public static readonly string ObjectiveLvl14 = "Begin Monster war and Destroy every other Monster";
    public static readonly string ObjectiveLvl15 = "Go and Destroy your opponents";
    public static readonly string ObjectiveLvl16 = "Eliminate your opponents by Smashing them";
    public static readonly string ObjectiveLvl17 = "Begin Monster war and Destroy every other Monster";
    public static readonly string ObjectiveLvl18 = "Smash Your Opponent and Destroy Them";
    public static readonly string ObjectiveLvl19 = "Begin Monster Fight and Destroy every other Monster In Arena";
    public static readonly string ObjectiveLvl20 = "Do or Die, eliminate your opponent for survive";

    /// <summary>The objective texts in level order, index = <see cref="Selected_Level"/>.</summary>
    public static readonly IReadOnlyList<string> Objectives = new[]
    {
        ObjectiveLvl1, ObjectiveLvl2, ObjectiveLvl3, ObjectiveLvl4, ObjectiveLvl5,
        ObjectiveLvl6, ObjectiveLvl7, ObjectiveLvl8, ObjectiveLvl9, ObjectiveLvl10,
        ObjectiveLvl11, ObjectiveLvl12, ObjectiveLvl13, ObjectiveLvl14, ObjectiveLvl15,
        ObjectiveLvl16, ObjectiveLvl17, ObjectiveLvl18, ObjectiveLvl19, ObjectiveLvl20,
    };

    /// <summary>Puts the run-time statics back to their defaults.</summary>
    public static void ResetRunValues()
    {
        currentLevel = 1;
        NumberOfLeveUnlock = 1;
        Selected_Level = 0;
        EnemyTaskLevelBase = 0;
        LevelBaseCoins = 0;
        Isnext = false;
        IsRacingTrack = false;
        CurrentScene = null;
    }

    /// <summary>True when music has been switched off.</summary>
    public static bool GetMusicStatus() => GetStatus(MenuMusic);

    public static void SetMusicStatus(bool off) => SetStatus(MenuMusic, off);

    /// <summary>True when sound effects have been switched off.</summary>
    public static bool GetSoundStatus() => GetStatus(Sound);

    public static void SetSoundStatus(bool off) => SetStatus(Sound, off);

    /// <summary>True once the player has rated or postponed: the prompt is never offered again.</summary>
    public static bool GetRateUsStatus() => GetStatus(RateUs);

    public static void SetRateUsStatus(bool done) => SetStatus(RateUs, done);

    public static bool Getfriend1Status() => GetStatus(Friend1);

    public static void Setfriend1Status(bool value) => SetStatus(Friend1, value);

    public static bool Getfriend2Status() => GetStatus(Friend2);

    public static void Setfriend2Status(bool value) => SetStatus(Friend2, value);

    public static bool GetWifeStatus() => GetStatus(Wife);

    public static void SetWifeStatus(bool value) => SetStatus(Wife, value);

    /// <summary>Health refills held.</summary>
    public static int HealthCount
    {
        get => Prefs.GetInt(healthCount, 3);
        set => Prefs.SetInt(healthCount, value);
    }

    // A status is true exactly when the stored integer is 1.
    private static bool GetStatus(string key) => Prefs.GetInt(key, 0) == 1;

    private static void SetStatus(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
