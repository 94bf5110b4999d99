namespace Crashfield.Engine.Audio;

/// <summary>The ear of the game: one volume over every sound.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    /// <summary>0 (silent) .. 1 (full); clamped. Pushed to the backend at the start of the next frame.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }
}
