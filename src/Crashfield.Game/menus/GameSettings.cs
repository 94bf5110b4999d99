using Crashfield.Engine.Audio;

namespace Crashfield.Game.Menus;

/// <summary>
/// The player's settings, kept in the preference store under keys of their own ("Settings." ...), apart from the
/// game's progress keys. Every write bumps <see cref="Version"/>, so whoever applies settings (audio here, the window
/// in the desktop host) only works when something changed. Missing or out-of-range values read as the defaults.
/// </summary>
public static class GameSettings
{
    public const string Prefix = "Settings.";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string FullScreenKey = Prefix + "FullScreen";
    public const string WindowSizeKey = Prefix + "WindowSize";
    public const string VSyncKey = Prefix + "VSync";
    public const string QualityKey = Prefix + "Quality";
    public const string MouseSensitivityKey = Prefix + "MouseSensitivity";
    public const string ShowFrameRateKey = Prefix + "ShowFrameRate";

    /// <summary>Window sizes offered, index = the stored <see cref="WindowSize"/>.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (960, 640), (1280, 800), (1440, 900), (1600, 1000), (1920, 1200) };

    public static readonly string[] QualityNames = { "LOW", "BALANCED", "HIGH" };

    /// <summary>Changes with every write (process-wide).</summary>
    public static int Version { get; private set; }

    public static float MusicVolume
    {
        get => Clamp01(Prefs.GetFloat(MusicVolumeKey, 0.8f), 0.8f);
        set => Write(MusicVolumeKey, Clamp01(value, 0.8f));
    }

    public static float EffectsVolume
    {
        get => Clamp01(Prefs.GetFloat(EffectsVolumeKey, 1f), 1f);
        set => Write(EffectsVolumeKey, Clamp01(value, 1f));
    }

    public static bool FullScreen
    {
        get => Prefs.GetInt(FullScreenKey, 0) == 1;
        set => Write(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public static int WindowSize
    {
        get => Index(Prefs.GetInt(WindowSizeKey, 0), WindowSizes.Length, 0);
        set => Write(WindowSizeKey, Index(value, WindowSizes.Length, 0));
    }

    public static bool VSync
    {
        get => Prefs.GetInt(VSyncKey, 1) != 0;
        set => Write(VSyncKey, value ? 1 : 0);
    }

    /// <summary>
    /// 0 = low (no ground shadows, no particle effects), 1 = balanced (the default: everything but multisampling, which
    /// software GL pays for with about half the frame), 2 = high (4x multisampling and the sun's shadow map on top).
    /// </summary>
    public static int Quality
    {
        get => Index(Prefs.GetInt(QualityKey, 1), QualityNames.Length, 1);
        set => Write(QualityKey, Index(value, QualityNames.Length, 1));
    }

    /// <summary>Ground shadows and particle effects (balanced and high).</summary>
    public static bool SceneEffects => Quality >= 1;

    /// <summary>4x multisampling (high only).</summary>
    public static bool Multisampling => Quality == 2;

    /// <summary>Real shadows from the sun's shadow map (high only; the others keep blob shadows).</summary>
    public static bool SunShadowMap => Quality == 2;

    /// <summary>Multiplier of the turntable drag, 0.25 .. 3.</summary>
    public static float MouseSensitivity
    {
        get => Range(Prefs.GetFloat(MouseSensitivityKey, 1f), 0.25f, 3f, 1f);
        set => Write(MouseSensitivityKey, Range(value, 0.25f, 3f, 1f));
    }

    public static bool ShowFrameRate
    {
        get => Prefs.GetInt(ShowFrameRateKey, 0) == 1;
        set => Write(ShowFrameRateKey, value ? 1 : 0);
    }

    /// <summary>Hands the volumes to the audio channels.</summary>
    public static void ApplyAudio()
    {
        AudioListener.MusicVolume = MusicVolume;
        AudioListener.EffectsVolume = EffectsVolume;
    }

    /// <summary>Every key these settings store (the key bindings keep their own, see <see cref="ControlBindings"/>).</summary>
    public static IReadOnlyList<string> Keys { get; } = new[]
    {
        MusicVolumeKey, EffectsVolumeKey, FullScreenKey, WindowSizeKey, VSyncKey, QualityKey, MouseSensitivityKey, ShowFrameRateKey,
    };

    /// <summary>Removes every setting: everything reads as its default again.</summary>
    public static void ResetAll()
    {
        foreach (var key in Keys)
        {
            Prefs.DeleteKey(key);
        }

        Version++;
    }

    internal static void Touch() => Version++;

    private static void Write(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Version++;
    }

    private static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Version++;
    }

    private static float Clamp01(float value, float fallback) => Range(value, 0f, 1f, fallback);

    private static float Range(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static int Index(int value, int count, int fallback) => value >= 0 && value < count ? value : fallback;
}
