using Crashfield.Engine.Hosting;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Audio;

/// <summary>
/// Drives the audio sources of a runtime: at the start of every frame it advances their playback clocks by the real
/// (unscaled) frame time, so sounds finish on time even while the game is paused by the time scale, and it pushes the
/// listener volume; after LateUpdate it lets the backend refill its streams. Owns the backend and disposes it at shutdown.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    /// <summary>Enabled sources the list holds before it grows: the busiest level has well over a hundred (every truck
    /// brings a few), and a pooled truck coming into play must not be the one that grows it.</summary>
    private const int SourceRoom = 256;

    private readonly List<AudioSource> _sources = new(SourceRoom);
    private float _pushedVolume = -1f;
    private float _pushedMusic = 1f;
    private float _pushedEffects = 1f;

    public AudioSystem(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>The runtime's audio system; made with a silent backend when the host did not add one.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static () => new AudioSystem(new SilentAudioBackend()));

    void IRuntimeSystem.BeginFrame()
    {
        if (AudioListener.Volume != _pushedVolume)
        {
            _pushedVolume = AudioListener.Volume;
            Backend.SetMasterVolume(_pushedVolume);
        }

        if (AudioListener.MusicVolume != _pushedMusic || AudioListener.EffectsVolume != _pushedEffects)
        {
            _pushedMusic = AudioListener.MusicVolume;
            _pushedEffects = AudioListener.EffectsVolume;
            for (var i = 0; i < _sources.Count; i++)
            {
                _sources[i].RefreshVolume();
            }
        }

        var dt = Time.UnscaledDeltaTime;
        var frame = Time.FrameCount;
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt, frame);
        }
    }

    void IRuntimeSystem.LateFrame() => Backend.Update();

    void IRuntimeSystem.Shutdown()
    {
        _sources.Clear();
        Backend.Dispose();
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);
}
