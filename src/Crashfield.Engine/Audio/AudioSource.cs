using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, optionally looped) and any number of overlapping one-shots. Whether
/// something is playing is tracked by the engine clock in real time, so <see cref="IsPlaying"/> is right with any backend,
/// silent ones included. Disabling the source stops it; with <see cref="PlayOnAwake"/> it starts its clip whenever it is
/// enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots a source holds at once before its list grows (a gun's shots and a crash's knocks overlap).</summary>
    private const int OneShotVoices = 8;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    [NonCloned]
    private readonly List<Voice> _oneShots = new(OneShotVoices);

    [NonCloned]
    private Voice _main;

    [NonCloned]
    private bool _mainPaused;

    [NonCloned]
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>Loops the main clip; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Music follows <see cref="AudioListener.MusicVolume"/>; everything else <see cref="AudioListener.EffectsVolume"/>.</summary>
    public bool IsMusic { get; set; }

    /// <summary>0..1, clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback rate, 1 = normal, clamped to 0.05..4; also changes how long a clip plays.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 4f);
            PushPitch();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>The main clip is playing (and not paused), or a one-shot still sounds.</summary>
    public bool IsPlaying => (_main.Handle != 0 && !_mainPaused) || _oneShots.Count > 0;

    /// <summary>Seconds of the main clip played so far (wraps when looping).</summary>
    public float PlaybackTime => _main.Handle == 0 ? 0f : _main.Loop && _main.Length > 0f ? _main.Elapsed % _main.Length : _main.Elapsed;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var backend = System.Backend;
        _main = new Voice(backend.Play(Clip, EffectiveVolume(1f), _pitch, Loop), Clip.Length, Loop, 1f, Time.FrameCount);
        _mainPaused = false;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var shot in _oneShots)
        {
            System.Backend.Stop(shot.Handle);
        }

        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main.Handle != 0 && !_mainPaused)
        {
            _mainPaused = true;
            System.Backend.Pause(_main.Handle);
        }
    }

    public void UnPause()
    {
        if (_main.Handle != 0 && _mainPaused)
        {
            _mainPaused = false;
            System.Backend.Resume(_main.Handle);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        volumeScale = Math.Clamp(volumeScale, 0f, 1f);
        var handle = System.Backend.Play(clip, EffectiveVolume(volumeScale), _pitch, loop: false);
        _oneShots.Add(new Voice(handle, clip.Length, Loop: false, volumeScale, Time.FrameCount));
    }

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Runtime.Current);
        _system.Register(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    /// <summary>Called by the audio system at the start of a frame: adds the real frame time to every voice begun earlier.</summary>
    internal void Advance(float unscaledDelta, int frame)
    {
        var step = unscaledDelta * _pitch;
        if (_main.Handle != 0 && !_mainPaused && _main.StartFrame != frame)
        {
            _main = _main with { Elapsed = _main.Elapsed + step };
            if (!_main.Loop && _main.Elapsed >= _main.Length)
            {
                StopMain();
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.StartFrame == frame)
            {
                continue;
            }

            shot = shot with { Elapsed = shot.Elapsed + step };
            if (shot.Elapsed >= shot.Length)
            {
                System.Backend.Stop(shot.Handle);
                _oneShots.RemoveAt(i);
            }
            else
            {
                _oneShots[i] = shot;
            }
        }
    }

    private AudioSystem System => _system ??= AudioSystem.Of(Runtime.Current);

    private float EffectiveVolume(float scale) =>
        _mute ? 0f : _volume * scale * (IsMusic ? AudioListener.MusicVolume : AudioListener.EffectsVolume);

    private void StopMain()
    {
        if (_main.Handle != 0)
        {
            System.Backend.Stop(_main.Handle);
        }

        _main = default;
        _mainPaused = false;
    }

    /// <summary>Sends the volume again after a channel volume changed.</summary>
    internal void RefreshVolume() => PushVolume();

    private void PushVolume()
    {
        if (_system is null)
        {
            return;
        }

        if (_main.Handle != 0)
        {
            _system.Backend.SetVolume(_main.Handle, EffectiveVolume(1f));
        }

        foreach (var shot in _oneShots)
        {
            _system.Backend.SetVolume(shot.Handle, EffectiveVolume(shot.VolumeScale));
        }
    }

    private void PushPitch()
    {
        if (_system is null)
        {
            return;
        }

        if (_main.Handle != 0)
        {
            _system.Backend.SetPitch(_main.Handle, _pitch);
        }

        foreach (var shot in _oneShots)
        {
            _system.Backend.SetPitch(shot.Handle, _pitch);
        }
    }

    /// <summary>A playing clip: its backend handle and how far the engine clock says it has got.</summary>
    private readonly record struct Voice(int Handle, float Length, bool Loop, float VolumeScale, int StartFrame)
    {
        public float Elapsed { get; init; }
    }
}
