using Crashfield.Engine.Audio;
using static Crashfield.Engine.Audio.SoundSynth;

namespace Crashfield.Game.Services;

/// <summary>
/// The game's sounds, made with the engine's synthesiser. Every clip is deterministic (noise comes from a fixed seed),
/// one-shots fade in and out to avoid clicks, and the engine hum holds whole cycles of every partial so it loops
/// without a seam.
/// </summary>
public static class GameClips
{
    /// <summary>Short bright tick for buttons (40 ms).</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.04f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * 120f);
            s[i] = (Sine(1800f, t) * 0.7f + Sine(3600f, t) * 0.3f) * env;
        }

        return Finish("Click", s, fadeInSeconds: 0.001f, fadeOutSeconds: 0.008f);
    }

    /// <summary>Rising major arpeggio with a held top note (about 1 s).</summary>
    public static AudioClip LevelComplete() =>
        Arpeggio("LevelComplete", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, noteSeconds: 0.14f, lastNoteSeconds: 0.5f);

    /// <summary>Falling minor line, slower and darker (about 1.2 s).</summary>
    public static AudioClip LevelFailed() =>
        Arpeggio("LevelFailed", new[] { 392f, 349.23f, 311.13f, 233.08f }, noteSeconds: 0.2f, lastNoteSeconds: 0.6f);

    /// <summary>
    /// Engine hum loop (1 s): a 55 Hz fundamental with odd and even harmonics and a slow firing-pulse wobble. Every partial
    /// completes a whole number of cycles in the clip, so the last sample leads smoothly into the first when looped.
    /// Vary the playing pitch for engine speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        var s = Buffer(1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var pulse = 0.8f + 0.2f * Sine(10f, t);
            var v = Sine(55f, t) * 0.55f + Sine(110f, t) * 0.35f + Sine(165f, t) * 0.25f
                + Sine(220f, t) * 0.15f + Sine(330f, t) * 0.1f + Sine(440f, t) * 0.05f;
            s[i] = v * pulse;
        }

        return Finish("EngineHum", s, fadeInSeconds: 0f, fadeOutSeconds: 0f);
    }

    /// <summary>One machine-gun round (90 ms): a noise crack over a low thump.</summary>
    public static AudioClip MachineGunShot()
    {
        var s = Buffer(0.09f);
        var noise = new SynthNoise(0x5EED_0001u);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var crack = noise.Next() * MathF.Exp(-t * 60f);
            var thump = Sine(120f * (1f - t * 4f), t) * MathF.Exp(-t * 35f);
            s[i] = crack * 0.6f + thump * 0.5f;
        }

        return Finish("MachineGunShot", s, fadeInSeconds: 0.0005f, fadeOutSeconds: 0.01f);
    }

    /// <summary>Missile launch (0.9 s): filtered noise that swells and sweeps down.</summary>
    public static AudioClip MissileWhoosh()
    {
        var s = Buffer(0.9f);
        var noise = new SynthNoise(0x5EED_0002u);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / 0.9f;
            var cutoff = 0.25f * (1f - u) + 0.03f; // one-pole coefficient: the hiss darkens as it flies off
            low += (noise.Next() - low) * cutoff;
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) * (1f - u * 0.6f);
            s[i] = low * 2.5f * env + Sine(300f - 200f * u, t) * 0.1f * env;
        }

        return Finish("MissileWhoosh", s, fadeInSeconds: 0.01f, fadeOutSeconds: 0.05f);
    }

    /// <summary>Explosion (1.5 s): low-passed noise with a fast attack and a long decay, plus a sub-bass drop.</summary>
    public static AudioClip Explosion()
    {
        var s = Buffer(1.5f);
        var noise = new SynthNoise(0x5EED_0003u);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            low += (noise.Next() - low) * (0.12f * MathF.Exp(-t * 1.5f) + 0.02f);
            var env = MathF.Exp(-t * 3f);
            var boom = Sine(60f * MathF.Exp(-t * 2f), t) * MathF.Exp(-t * 4f);
            s[i] = low * 3f * env + boom * 0.6f;
        }

        return Finish("Explosion", s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.1f);
    }

    /// <summary>Pickup chime (0.5 s): two bell-like partials a fifth apart.</summary>
    public static AudioClip PickupChime()
    {
        var s = Buffer(0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var first = Sine(1318.5f, t) * MathF.Exp(-t * 8f);
            var second = t < 0.08f ? 0f : Sine(1975.5f, t) * MathF.Exp(-(t - 0.08f) * 7f);
            s[i] = first * 0.5f + second * 0.5f + Sine(2637f, t) * 0.1f * MathF.Exp(-t * 20f);
        }

        return Finish("PickupChime", s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.05f);
    }
}
