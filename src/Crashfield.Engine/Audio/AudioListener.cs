namespace Crashfield.Engine.Audio;

/// <summary>The ear of the game: one volume over every sound, and one each for music and for everything else.</summary>
public static class AudioListener
{
    private static float _volume = 1f;
    private static float _musicVolume = 1f;
    private static float _effectsVolume = 1f;

    /// <summary>0 (silent) .. 1 (full); clamped. Pushed to the backend at the start of the next frame.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1 over sources marked <see cref="AudioSource.IsMusic"/>; applied to playing sounds at the next frame.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1 over every other source.</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }
}
