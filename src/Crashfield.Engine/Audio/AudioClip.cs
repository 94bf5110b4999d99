namespace Crashfield.Engine.Audio;

/// <summary>
/// A sound: 16-bit mono PCM at <see cref="SampleRate"/>. Immutable once made, so backends can upload it once and cache it.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly short[] _samples;

    /// <summary>Makes a clip over <paramref name="samples"/>; the array is taken over, not copied.</summary>
    public AudioClip(string name, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
    }

    public string Name { get; }

    public ReadOnlySpan<short> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
