using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Audio;

/// <summary>
/// Used when there is no audio device (and in headless runs): hands out voice handles and plays nothing. The engine's own
/// playback clock keeps <see cref="AudioSource.IsPlaying"/> right all the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const string UnavailableMessage = "Audio device unavailable; sound is off.";

    private int _nextVoice;

    /// <summary>Logs <see cref="UnavailableMessage"/> once, when created.</summary>
    public SilentAudioBackend()
    {
        Log.Info(UnavailableMessage);
    }

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        clip.ReleaseSamples(); // nothing here will ever read them
        return ++_nextVoice;
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
