namespace Crashfield.Engine.Audio;

/// <summary>
/// The synthesiser the game makes its sounds with, so no audio files ship: sample buffers, sines, seeded noise
/// (<see cref="SynthNoise"/>), arpeggios, and <see cref="Finish"/>, which fades the ends against clicks, normalises and
/// converts to a clip. The game's own clips live in the game.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip.</summary>
    public const int Rate = AudioClip.SampleRate;

    /// <summary>Peak level <see cref="Finish"/> normalises to.</summary>
    public const float Peak = 0.85f;

    /// <summary>Notes one after another, each with three partials; the last one held for <paramref name="lastNoteSeconds"/>.</summary>
    public static AudioClip Arpeggio(string name, float[] notes, float noteSeconds, float lastNoteSeconds)
    {
        var total = noteSeconds * (notes.Length - 1) + lastNoteSeconds;
        var s = Buffer(total);
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * noteSeconds * Rate);
            var length = (int)((n == notes.Length - 1 ? lastNoteSeconds : noteSeconds * 1.5f) * Rate);
            for (var i = 0; i < length && start + i < s.Length; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4f);
                s[start + i] += (Sine(notes[n], t) * 0.6f + Sine(notes[n] * 2f, t) * 0.25f + Sine(notes[n] * 3f, t) * 0.1f) * env;
            }
        }

        return Finish(name, s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.08f);
    }

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    /// <summary>Fades the ends, normalises to <see cref="Peak"/> and converts to 16 bit.</summary>
    public static AudioClip Finish(string name, float[] s, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = (int)(fadeInSeconds * Rate);
        var fadeOut = (int)(fadeOutSeconds * Rate);
        for (var i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= i / (float)fadeOut;
        }

        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        var gain = max > 0f ? Peak / max : 0f;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, pcm);
    }
}
