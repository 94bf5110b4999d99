namespace Crashfield.Game.Core;

/// <summary>
/// Per-arena progress keys. The arena-specific keys are the prefix followed by the selected arena
/// index (UnlockLevelWRTEnv2); the arena is read anew on every access, so changing it switches
/// which keys are read and written without copying anything.
/// </summary>
public static class PlayerPrefsHandler
{
    public static readonly string PP_selectedEnvironment = "SelectedEnvironment";
    public static readonly string PP_unlockedLevelWRTEnv = "UnlockLevelWRTEnv";
    public static readonly string PP_selectedLevelWRTEnv = "SelectedLevelWRTEnv";
    public static readonly string PP_LevelsCompleted = "LevelsCompleted";

    public static int SelectedEnvironment
    {
        get => Prefs.GetInt(PP_selectedEnvironment, 0);
        set => Prefs.SetInt(PP_selectedEnvironment, value);
    }

    /// <summary>Chosen level (0-based) of the selected arena.</summary>
    public static int SelectedLevelWRTEnv
    {
        get => Prefs.GetInt(PP_selectedLevelWRTEnv + SelectedEnvironment, 0);
        set => Prefs.SetInt(PP_selectedLevelWRTEnv + SelectedEnvironment, value);
    }

    /// <summary>Number of playable levels of the selected arena.</summary>
    public static int SelectedUnlockedLevelWRTEnv
    {
        get => GetSelectedUnlockedLevelWRTEnvFunc(SelectedEnvironment);
        set => SetSelectedUnlockedLevelWRTEnvFunc(SelectedEnvironment, value);
    }

    public static int LevelsCompleted
    {
        get => Prefs.GetInt(PP_LevelsCompleted, 0);
        set => Prefs.SetInt(PP_LevelsCompleted, value);
    }

    public static int GetSelectedUnlockedLevelWRTEnvFunc(int env) => Prefs.GetInt(PP_unlockedLevelWRTEnv + env, 1);

    public static void SetSelectedUnlockedLevelWRTEnvFunc(int env, int no) => Prefs.SetInt(PP_unlockedLevelWRTEnv + env, no);
}
