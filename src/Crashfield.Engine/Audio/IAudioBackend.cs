namespace Crashfield.Engine.Audio;

/// <summary>
/// Plays clips on a device. Voices are identified by handles the backend hands out (never 0). The engine keeps its own
/// playback clock for every voice, so a backend never has to report back; it only has to do what it is told.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for backends that make no sound.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning and returns the voice handle.</summary>
    /// <param name="volume">0..1, already including mute and one-shot scale.</param>
    /// <param name="pitch">Playback rate, 1 = normal.</param>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops and frees a voice. Unknown or finished handles are ignored.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>The listener's volume, 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame after the sources were pushed; streaming backends refill their buffers here.</summary>
    void Update();
}
