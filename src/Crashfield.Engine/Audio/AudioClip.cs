namespace Crashfield.Engine.Audio;

/// <summary>
/// A sound: 16-bit mono PCM at <see cref="SampleRate"/>. Immutable once made, so backends can upload it once and cache it;
/// a clip made by code can then let its samples go and make the same ones again if they are read.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    // Makes the samples again after ReleaseSamples dropped them (null for clips made from a given array).
    private readonly Func<AudioClip>? _remake;
    private readonly int _sampleCount;
    private short[]? _samples;

    /// <summary>Makes a clip over <paramref name="samples"/>; the array is taken over, not copied.</summary>
    public AudioClip(string name, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
    }

    private AudioClip(AudioClip made, Func<AudioClip> remake)
        : this(made.Name, made._samples!)
    {
        _remake = remake;
    }

    public string Name { get; }

    /// <summary>The samples (made again first when <see cref="ReleaseSamples"/> dropped them).</summary>
    public ReadOnlySpan<short> Samples => _samples ??= MakeAgain();

    public int SampleCount => _sampleCount;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => _sampleCount / (float)SampleRate;

    /// <summary>Whether the samples are in memory now (a remade clip may have released them).</summary>
    public bool HasSamples => _samples is not null;

    /// <summary>
    /// The clip <paramref name="make"/> makes now, able to drop its samples once a backend holds what it needs of
    /// them (<see cref="ReleaseSamples"/>); they are made again by <paramref name="make"/>, which must give the same
    /// samples every time, on the next read.
    /// </summary>
    public static AudioClip Remade(Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(make(), make);
    }

    /// <summary>Drops the samples of a remade clip (a backend copied them, or needs none); other clips keep theirs.</summary>
    public void ReleaseSamples()
    {
        if (_remake is not null)
        {
            _samples = null;
        }
    }

    private short[] MakeAgain()
    {
        var samples = _remake!()._samples!;
        if (samples.Length != _sampleCount)
        {
            throw new InvalidOperationException($"Clip '{Name}' was made again with {samples.Length} samples instead of {_sampleCount}.");
        }

        return samples;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
