/*
 * Stands in for a sound device: Play hands out handles 1, 2, 3 and so on, and the calls that
 * start, stop, pause, resume or repitch a voice become lines of text in call order. Volume changes
 * are not listed, they only overwrite the latest value.
 */
using Crashfield.Engine.Audio;

namespace Crashfield.Tests.Audio;

/// <summary>Remembers every call, so tests can see what the engine asked of a device.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private int _next;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Entries stay after Stop, so the volume of a finished voice can still be read.
    /// </summary>
    public Dictionary<int, float> Volumes { get; } = new();

    public HashSet<int> Live { get; } = new();

    /// <summary>
    /// Starts at -1 to tell "never set" from a real volume.
    /// </summary>
    public float MasterVolume { get; private set; } = -1f;

    public bool Disposed { get; private set; }

    public bool IsAudible => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var handle = ++_next;
        Calls.Add($"play {clip.Name} #{handle} v{volume:0.##} p{pitch:0.##}{(loop ? " loop" : "")}");
        Volumes[handle] = volume;
        Live.Add(handle);
        return handle;
    }

    public void Stop(int voice)
    {
        Calls.Add($"stop #{voice}");
        Live.Remove(voice);
    }

    public void Pause(int voice) => Calls.Add($"pause #{voice}");

    public void Resume(int voice) => Calls.Add($"resume #{voice}");

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(int voice, float pitch) => Calls.Add($"pitch #{voice} {pitch:0.##}");

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update()
    {
    }

    public void Dispose() => Disposed = true;
}
