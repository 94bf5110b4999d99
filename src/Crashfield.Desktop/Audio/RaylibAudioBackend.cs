using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. A clip played as a one-shot is uploaded once as a Sound and every one-shot voice is an alias of
/// it (so one clip can overlap itself); a clip played looping gets an in-memory WAV once, and every looping voice is a music
/// stream over it, which loops without a gap.
/// Only make one through <see cref="CreateOrSilent"/>: without a device raylib crashes on LoadSoundAlias.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private static readonly sbyte* WavType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");

    // Sized for every clip the game has and a fight's overlapping voices, so sounds first heard in play grow no table.
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(64);
    private readonly List<int> _streaming = new(8);
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsAudible => true;

    /// <summary>
    /// Opens the default audio device. When none is ready, logs <see cref="SilentAudioBackend.UnavailableMessage"/> (through
    /// the silent backend) and returns a backend that plays nothing; no sound call ever reaches raylib then.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
        {
            Log.Info("Audio device ready.");
            return new RaylibAudioBackend();
        }

        return new SilentAudioBackend();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var sounds = SoundsOf(clip);
        var handle = ++_nextVoice;
        if (loop)
        {
            if (sounds.Wav == 0)
            {
                (sounds.Wav, sounds.WavLength) = WriteWav(clip);
                clip.ReleaseSamples(); // raylib's copy is the one played from now on
            }

            var music = LoadMusicStreamFromMemory(WavType, (byte*)sounds.Wav, sounds.WavLength);
            music.Looping = true;
            SetMusicVolume(music, volume);
            SetMusicPitch(music, pitch);
            PlayMusicStream(music);
            _voices[handle] = new Voice(clip, default, music, IsStream: true);
            _streaming.Add(handle);
        }
        else
        {
            if (!sounds.HasSound)
            {
                sounds.Sound = LoadSound(clip);
                sounds.HasSound = true;
                clip.ReleaseSamples();
            }

            var alias = sounds.FreeAliases.Count > 0 ? sounds.FreeAliases.Pop() : LoadSoundAlias(sounds.Sound);
            SetSoundVolume(alias, volume);
            SetSoundPitch(alias, pitch);
            PlaySound(alias);
            _voices[handle] = new Voice(clip, alias, default, IsStream: false);
        }

        return handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v))
        {
            return;
        }

        if (v.IsStream)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            _streaming.Remove(voice);
        }
        else
        {
            StopSound(v.Alias);
            _clips[v.Clip].FreeAliases.Push(v.Alias);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsStream)
            {
                PauseMusicStream(v.Music);
            }
            else
            {
                PauseSound(v.Alias);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsStream)
            {
                ResumeMusicStream(v.Music);
            }
            else
            {
                ResumeSound(v.Alias);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsStream)
            {
                SetMusicVolume(v.Music, volume);
            }
            else
            {
                SetSoundVolume(v.Alias, volume);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            if (v.IsStream)
            {
                SetMusicPitch(v.Music, pitch);
            }
            else
            {
                SetSoundPitch(v.Alias, pitch);
            }
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        foreach (var handle in _streaming)
        {
            UpdateMusicStream(_voices[handle].Music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var handle in _voices.Keys.ToArray())
        {
            Stop(handle);
        }

        foreach (var sounds in _clips.Values)
        {
            foreach (var alias in sounds.FreeAliases)
            {
                UnloadSoundAlias(alias);
            }

            if (sounds.HasSound)
            {
                UnloadSound(sounds.Sound);
            }

            NativeMemory.Free((void*)sounds.Wav);
        }

        _clips.Clear();
        CloseAudioDevice();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds();
            _clips[clip] = sounds;
        }

        return sounds;
    }

    /// <summary>
    /// The clip as a raylib sound, for one-shot voices. raylib keeps it in the device's format (32-bit float stereo,
    /// four times the clip's 16-bit mono), so a clip gets one only once it is played as a one-shot: the music loops,
    /// the longest clips, never do.
    /// </summary>
    private static Sound LoadSound(AudioClip clip)
    {
        fixed (short* pcm = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // raylib's frame count: frames per channel
                SampleRate = AudioClip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            return LoadSoundFromWave(wave);
        }
    }

    /// <summary>A minimal RIFF/WAVE file (PCM, mono, 16 bit) of the clip in native memory.</summary>
    private static (nint Data, int Length) WriteWav(AudioClip clip)
    {
        const int headerLength = 44;
        var dataLength = clip.SampleCount * sizeof(short);
        var length = headerLength + dataLength;
        var memory = (byte*)NativeMemory.Alloc((nuint)length);
        var bytes = new Span<byte>(memory, length);
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], length - 8);
        "WAVEfmt "u8.CopyTo(bytes[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[24..], AudioClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[28..], AudioClip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[34..], 16);
        "data"u8.CopyTo(bytes[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[40..], dataLength);
        MemoryMarshal.AsBytes(clip.Samples).CopyTo(bytes[headerLength..]);
        return ((nint)memory, length);
    }

    private readonly record struct Voice(AudioClip Clip, Sound Alias, Music Music, bool IsStream);

    /// <summary>
    /// What raylib holds of one clip, each made on first need: the sound its one-shot voices alias, and the WAV its
    /// looping voices stream from (read in place for as long as one plays, so it lives in native memory until Dispose).
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Sound { get; set; }

        public bool HasSound { get; set; }

        public nint Wav { get; set; }

        public int WavLength { get; set; }

        public Stack<Sound> FreeAliases { get; } = new();
    }
}
