using Crashfield.Engine.Audio;
using static Crashfield.Engine.Audio.SoundSynth;

namespace Crashfield.Game.Services;

/// <summary>
/// Renders a music loop from a small arrangement: kick, snare and hats, a bass line on each chord's root, power
/// chords pushed through a soft overdrive, and a pentatonic lead in the second half. Every note's tail that runs
/// past the end wraps round to the start, and the length is whole bars, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    /// <summary>What to play: tempo, the chord roots (bass octave, one per two bars, cycling), how hard, how busy.</summary>
    public sealed record Arrangement(float Bpm, float[] Chords, float Drive, bool Busy, bool Lead, uint Seed, int Bars = 8);

    public static AudioClip Render(string name, Arrangement a)
    {
        float beat = 60f / a.Bpm;
        int beats = a.Bars * 4;
        int length = (int)MathF.Round(beats * beat * Rate);
        var drums = new float[length];
        var tonal = new float[length];
        var noise = new SynthNoise(a.Seed);

        for (int b = 0; b < beats; b++)
        {
            float at = b * beat;
            float root = a.Chords[(b / 8) % a.Chords.Length];

            // Drums: kick on 1 and 3 (and the "and" of 4 when busy), snare on 2 and 4, hats on eighths or sixteenths.
            if (b % 2 == 0 || a.Busy)
            {
                Kick(drums, at, a.Busy ? 0.9f : 1f);
            }

            if (a.Busy && b % 4 == 3)
            {
                Kick(drums, at + (beat * 0.5f), 0.7f);
            }

            if (b % 2 == 1)
            {
                Snare(drums, at, ref noise);
            }

            int hats = a.Busy ? 4 : 2;
            for (int h = 0; h < hats; h++)
            {
                Hat(drums, at + (h * beat / hats), h % 2 == 0 ? 0.22f : 0.13f, ref noise);
            }

            // Bass: eighth notes on the root, an octave jump on the last eighth of each bar.
            for (int e = 0; e < 2; e++)
            {
                float hz = b % 4 == 3 && e == 1 ? root * 2f : root;
                Bass(tonal, at + (e * beat / 2f), beat * 0.48f, hz);
            }

            // Power chord: root, fifth and octave, struck on each bar and held.
            if (b % 4 == 0)
            {
                Chord(tonal, at, beat * 3.9f, root * 2f, a.Drive);
            }
        }

        if (a.Lead)
        {
            Lead(tonal, a, beat, ref noise);
        }

        var mix = Buffer(length / (float)Rate);
        var n = Math.Min(mix.Length, length);
        for (int i = 0; i < n; i++)
        {
            mix[i] = MathF.Tanh((drums[i] * 0.9f) + (tonal[i] * 0.75f));
        }

        // Loops start and end mid-phrase: no fades, the wrapped tails join the ends.
        return Finish(name, mix, fadeInSeconds: 0f, fadeOutSeconds: 0f);
    }

    private static void Add(float[] buffer, int index, float value) => buffer[((index % buffer.Length) + buffer.Length) % buffer.Length] += value;

    private static void Kick(float[] buffer, float at, float gain)
    {
        int start = (int)(at * Rate);
        int count = (int)(0.35f * Rate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += (48f + (110f * MathF.Exp(-t * 35f))) / Rate;
            Add(buffer, start + i, MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * 9f) * gain);
        }
    }

    private static void Snare(float[] buffer, float at, ref SynthNoise noise)
    {
        int start = (int)(at * Rate);
        int count = (int)(0.25f * Rate);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            low += (white - low) * 0.3f;
            float rattle = (white - low) * MathF.Exp(-t * 16f);
            float body = Sine(185f, t) * MathF.Exp(-t * 30f);
            Add(buffer, start + i, (rattle * 0.6f) + (body * 0.4f));
        }
    }

    private static void Hat(float[] buffer, float at, float gain, ref SynthNoise noise)
    {
        int start = (int)(at * Rate);
        int count = (int)(0.05f * Rate);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float white = noise.Next();
            low += (white - low) * 0.6f;
            Add(buffer, start + i, (white - low) * MathF.Exp(-t * 90f) * gain);
        }
    }

    private static void Bass(float[] buffer, float at, float seconds, float hz)
    {
        int start = (int)(at * Rate);
        int count = (int)(seconds * Rate);
        float phase = 0f;
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += hz / Rate;
            float saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            low += (saw - low) * 0.08f;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 3f) * MathF.Min(1f, (count - i) / 200f);
            Add(buffer, start + i, ((low * 1.4f) + (MathF.Sin(MathF.Tau * phase) * 0.5f)) * env * 0.55f);
        }
    }

    private static void Chord(float[] buffer, float at, float seconds, float hz, float drive)
    {
        int start = (int)(at * Rate);
        int count = (int)(seconds * Rate);
        Span<float> phases = stackalloc float[6];
        Span<float> freqs = stackalloc float[] { hz, hz * 1.004f, hz * 1.5f, hz * 1.497f, hz * 2f, hz * 2.006f };
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < freqs.Length; k++)
            {
                phases[k] += freqs[k] / Rate;
                v += (2f * (phases[k] - MathF.Floor(phases[k]))) - 1f;
            }

            // Overdrive then a gentle low-pass: a distant rhythm guitar.
            float driven = MathF.Tanh(v * drive * 0.5f);
            low += (driven - low) * 0.12f;
            float env = MathF.Min(1f, t * 120f) * (0.55f + (0.45f * MathF.Exp(-t * 4f))) * MathF.Min(1f, (count - i) / 600f);
            Add(buffer, start + i, low * env * 0.3f);
        }
    }

    /// <summary>A riff from the minor pentatonic over each chord, picked by the seed: the second half of the loop only.</summary>
    private static void Lead(float[] buffer, Arrangement a, float beat, ref SynthNoise noise)
    {
        ReadOnlySpan<float> scale = stackalloc float[] { 1f, 1.189f, 1.335f, 1.498f, 1.782f, 2f };
        int steps = a.Bars * 4 * 2;
        for (int s = steps / 2; s < steps; s++)
        {
            if (noise.Next() < -0.2f)
            {
                continue;
            }

            float root = a.Chords[(s / 16) % a.Chords.Length] * 8f;
            int degree = (int)((noise.Next() + 1f) * 0.5f * (scale.Length - 0.001f));
            float hz = root * scale[degree];
            int start = (int)(s * beat / 2f * Rate);
            int count = (int)(beat * 0.9f * Rate);
            float phase = 0f;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                phase += hz * (1f + (0.004f * Sine(5.5f, t))) / Rate;
                float p = MathF.Tau * phase;
                float v = MathF.Sin(p) + (MathF.Sin(p * 2f) * 0.4f) + (MathF.Sin(p * 3f) * 0.2f);
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 3.5f) * MathF.Min(1f, (count - i) / 300f);
                Add(buffer, start + i, v * env * 0.16f);
            }
        }
    }
}
