using Crashfield.Engine.Audio;
using static Crashfield.Engine.Audio.SoundSynth;

namespace Crashfield.Game.Services;

/// <summary>
/// The game's sounds, made with the engine's synthesiser. Every clip is deterministic (noise comes from a fixed seed),
/// one-shots fade in and out to avoid clicks, and the loops (engine, music) are built from whole cycles and whole bars
/// so they repeat without a seam.
/// </summary>
public static class GameClips
{
    /// <summary>Short bright tick for buttons (40 ms): a wooden knock under a glassy tick.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.04f);
        var noise = new SynthNoise(0x5EED_0010u);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var tick = (Sine(2400f, t) * 0.5f + Sine(3900f, t) * 0.2f) * MathF.Exp(-t * 160f);
            var knock = Sine(620f * (1f - t * 3f), t) * MathF.Exp(-t * 90f);
            s[i] = tick + knock * 0.6f + noise.Next() * 0.15f * MathF.Exp(-t * 400f);
        }

        return Finish("Click", s, fadeInSeconds: 0.001f, fadeOutSeconds: 0.008f);
    }

    /// <summary>Fanfare (0.92 s): a rising major arpeggio in bright brass, landing on a held chord with a cymbal.</summary>
    public static AudioClip LevelComplete() =>
        Fanfare("LevelComplete", new[] { 523.25f, 659.25f, 783.99f }, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.12f, 0.92f, 0x5EED_0011u);

    /// <summary>Falling minor line over a low drone, ending on a dull thud (1.2 s).</summary>
    public static AudioClip LevelFailed() =>
        Fanfare("LevelFailed", new[] { 392f, 349.23f, 311.13f }, new[] { 233.08f, 277.18f, 349.23f }, 0.2f, 1.2f, 0x5EED_0012u, minor: true);

    /// <summary>
    /// Engine loop (1 s): a lumpy V8 burble. A 54 Hz firing tone with a 27 Hz lope, the odd-even bark of its harmonics
    /// and an exhaust rasp made of many partials, all at whole numbers of hertz, so the clip holds whole cycles of
    /// everything and the last sample leads smoothly into the first. Vary the playing pitch for engine speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        var s = Buffer(1f);
        var noise = new SynthNoise(0x5EED_0013u);
        const int RaspPartials = 48;
        Span<float> raspHz = stackalloc float[RaspPartials];
        Span<float> raspGain = stackalloc float[RaspPartials];
        Span<float> raspPhase = stackalloc float[RaspPartials];
        for (var k = 0; k < RaspPartials; k++)
        {
            raspHz[k] = 160f + (k * 23f) + MathF.Round((noise.Next() + 1f) * 5f);
            raspGain[k] = 0.05f / (1f + (k * 0.12f));
            raspPhase[k] = (noise.Next() + 1f) * MathF.PI;
        }

        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var lope = 0.72f + (0.28f * Sine(27f, t)) + (0.1f * Sine(54f, t + 0.003f));
            var body = (Sine(54f, t) * 0.6f) + (Sine(108f, t) * 0.45f) + (Sine(162f, t) * 0.3f) + (Sine(216f, t) * 0.2f)
                + (Sine(27f, t) * 0.35f) + (Sine(81f, t) * 0.22f) + (Sine(270f, t) * 0.08f) + (Sine(324f, t) * 0.06f);
            var rasp = 0f;
            for (var k = 0; k < RaspPartials; k++)
            {
                rasp += MathF.Sin((MathF.Tau * raspHz[k] * t) + raspPhase[k]) * raspGain[k];
            }

            s[i] = MathF.Tanh(((body * lope) + (rasp * (0.4f + (0.6f * MathF.Max(lope - 0.7f, 0f))))) * 1.3f);
        }

        return Finish("EngineHum", s, fadeInSeconds: 0f, fadeOutSeconds: 0f);
    }

    /// <summary>Gear change (0.3 s): a dry mechanical clunk and the engine note dropping.</summary>
    public static AudioClip GearShift()
    {
        var s = Buffer(0.3f);
        var noise = new SynthNoise(0x5EED_0014u);
        var low = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var clunk = (low.Next(noise.Next(), 0.25f) * 2f + Sine(180f, t) * 0.5f) * MathF.Exp(-t * 45f);
            var drop = Sine(210f - (t * 260f), t) * 0.35f * MathF.Sin(MathF.PI * MathF.Min(t / 0.3f, 1f));
            s[i] = clunk + drop;
        }

        return Finish("GearShift", s, fadeInSeconds: 0.001f, fadeOutSeconds: 0.03f);
    }

    /// <summary>A glancing knock (0.35 s): a light metal tap with a short rattle.</summary>
    public static AudioClip ImpactLight() => Impact("ImpactLight", 0.35f, 0.4f, 0x5EED_0015u);

    /// <summary>A solid hit (0.6 s): crunching sheet metal over a thud.</summary>
    public static AudioClip ImpactMedium() => Impact("ImpactMedium", 0.6f, 0.7f, 0x5EED_0016u);

    /// <summary>A crash (1 s): a deep slam, tearing metal and debris settling.</summary>
    public static AudioClip ImpactHeavy() => Impact("ImpactHeavy", 1f, 1f, 0x5EED_0017u);

    /// <summary>One machine-gun round (90 ms): a sharp crack, the bolt's clack and a low thump.</summary>
    public static AudioClip MachineGunShot()
    {
        var s = Buffer(0.09f);
        var noise = new SynthNoise(0x5EED_0001u);
        var band = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var crack = (white - band.Next(white, 0.3f)) * MathF.Exp(-t * 70f);
            var thump = Sine(130f * (1f - (t * 4f)), t) * MathF.Exp(-t * 38f);
            var clack = t > 0.03f ? Sine(1700f, t) * MathF.Exp(-(t - 0.03f) * 220f) : 0f;
            s[i] = (crack * 0.8f) + (thump * 0.55f) + (clack * 0.25f);
        }

        return Finish("MachineGunShot", s, fadeInSeconds: 0.0005f, fadeOutSeconds: 0.01f);
    }

    /// <summary>Missile launch (0.9 s): an ignition pop, then a hissing roar that swells and sweeps away.</summary>
    public static AudioClip MissileWhoosh() => Rocket("MissileWhoosh", 0.9f, 0.25f, 0x5EED_0002u);

    /// <summary>Rocket launch (1.4 s): a heavy thump and a long, deep roar.</summary>
    public static AudioClip RocketLaunch() => Rocket("RocketLaunch", 1.4f, 0.55f, 0x5EED_0018u);

    /// <summary>Explosion (1.5 s): a crack, a chest-deep boom rolling into rumble, and crackling debris.</summary>
    public static AudioClip Explosion()
    {
        var s = Buffer(1.5f);
        var noise = new SynthNoise(0x5EED_0003u);
        var low = new OnePole();
        var rumble = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var crack = white * MathF.Exp(-t * 40f);
            var body = low.Next(white, (0.12f * MathF.Exp(-t * 1.5f)) + 0.02f) * 3f * MathF.Exp(-t * 2.6f);
            var roll = rumble.Next(white, 0.006f) * 9f * MathF.Exp(-t * 1.6f);
            var boom = Sine(58f * MathF.Exp(-t * 2f), t) * MathF.Exp(-t * 3.5f);
            var debris = noise.Next() > 0.9985f - (0.002f * MathF.Exp(-t * 2f)) ? noise.Next() * MathF.Exp(-t * 1.2f) * 0.8f : 0f;
            s[i] = (crack * 0.5f) + body + roll + (boom * 0.7f) + debris;
        }

        return Finish("Explosion", s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.1f);
    }

    /// <summary>Pickup chime (0.5 s): two bell-like partials a fifth apart with a shimmer.</summary>
    public static AudioClip PickupChime()
    {
        var s = Buffer(0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var first = Bell(1318.5f, t) * MathF.Exp(-t * 8f);
            var second = t < 0.08f ? 0f : Bell(1975.5f, t - 0.08f) * MathF.Exp(-(t - 0.08f) * 7f);
            s[i] = (first * 0.5f) + (second * 0.5f) + (Sine(2637f, t) * 0.1f * MathF.Exp(-t * 20f));
        }

        return Finish("PickupChime", s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.05f);
    }

    /// <summary>Health pickup (0.6 s): a warm rising three-note swell.</summary>
    public static AudioClip HealthPickup()
    {
        var s = Buffer(0.6f);
        ReadOnlySpan<float> notes = stackalloc float[] { 523.25f, 659.25f, 1046.5f };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.09f;
            for (var i = (int)(start * Rate); i < s.Length; i++)
            {
                var t = (i / (float)Rate) - start;
                s[i] += (Sine(notes[n], t) + (Sine(notes[n] * 2f, t) * 0.3f)) * MathF.Min(1f, t * 60f) * MathF.Exp(-t * 5f) * 0.4f;
            }
        }

        return Finish("HealthPickup", s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.06f);
    }

    /// <summary>Ammunition pickup (0.45 s): a magazine clacking home and a short bright ping.</summary>
    public static AudioClip AmmoPickup()
    {
        var s = Buffer(0.45f);
        var noise = new SynthNoise(0x5EED_0019u);
        var band = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var clack = (white - band.Next(white, 0.2f)) * (MathF.Exp(-t * 90f) + (t > 0.06f ? MathF.Exp(-(t - 0.06f) * 120f) : 0f));
            var ping = t > 0.1f ? Bell(1760f, t - 0.1f) * MathF.Exp(-(t - 0.1f) * 9f) : 0f;
            s[i] = (clack * 0.7f) + (ping * 0.45f);
        }

        return Finish("AmmoPickup", s, fadeInSeconds: 0.001f, fadeOutSeconds: 0.05f);
    }

    /// <summary>Shield up (0.9 s): a shimmering chord sweeping upward with a hum underneath.</summary>
    public static AudioClip ShieldUp() => Sweep("ShieldUp", 0.9f, 220f, 660f);

    /// <summary>Shield down (0.7 s): the shimmer falling away and fizzling out.</summary>
    public static AudioClip ShieldDown() => Sweep("ShieldDown", 0.7f, 600f, 160f);

    /// <summary>The main menu's theme: a steady mid-tempo rock groove in E minor (eight bars at 112 beats a minute), seamless.</summary>
    public static AudioClip MenuTheme() => MusicLoop.Render("MenuTheme", new MusicLoop.Arrangement(
        Bpm: 112f, Chords: new[] { 82.41f, 65.41f, 98f, 73.42f }, Drive: 0.9f, Busy: false, Lead: true, Seed: 0x5EED_0100u));

    /// <summary>The fight music: a fast, driving A minor riff (eight bars at 140 beats a minute), seamless.</summary>
    public static AudioClip BattleTheme() => MusicLoop.Render("BattleTheme", new MusicLoop.Arrangement(
        Bpm: 140f, Chords: new[] { 55f, 43.65f, 65.41f, 49f }, Drive: 1.6f, Busy: true, Lead: true, Seed: 0x5EED_0101u));

    /// <summary>The cut-scene sting: two slow bars of pads and toms in A.</summary>
    public static AudioClip CutSceneTheme() => MusicLoop.Render("CutSceneTheme", new MusicLoop.Arrangement(
        Bpm: 90f, Chords: new[] { 55f, 69.3f }, Drive: 0.5f, Busy: false, Lead: false, Seed: 0x5EED_0102u, Bars: 2));

    private static float Bell(float hz, float t) => Sine(hz, t) + (Sine(hz * 2.76f, t) * 0.25f * MathF.Exp(-t * 12f)) + (Sine(hz * 5.4f, t) * 0.1f * MathF.Exp(-t * 25f));

    private static AudioClip Impact(string name, float seconds, float weight, uint seed)
    {
        var s = Buffer(seconds);
        var noise = new SynthNoise(seed);
        var low = new OnePole();
        var mid = new OnePole();

        // Inharmonic panel modes: the clang of sheet steel, lower for heavier hits.
        ReadOnlySpan<float> modes = stackalloc float[] { 347f, 521f, 733f, 1187f, 1613f };
        var pitch = 1.3f - (weight * 0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var thud = Sine((45f + (60f * (1f - weight))) * (1f + (MathF.Exp(-t * 30f) * 0.8f)), t) * MathF.Exp(-t * (14f / weight));
            var crunch = (mid.Next(white, 0.35f) - low.Next(white, 0.05f)) * MathF.Exp(-t * (18f / weight));
            var clang = 0f;
            for (var m = 0; m < modes.Length; m++)
            {
                clang += Sine(modes[m] * pitch, t) * MathF.Exp(-t * (9f + (m * 4f)) / weight) / (m + 1f);
            }

            var rattle = weight > 0.5f && noise.Next() > 0.996f ? noise.Next() * MathF.Exp(-t * 3f) * weight : 0f;
            s[i] = (thud * (0.4f + weight)) + (crunch * 1.4f) + (clang * 0.35f) + rattle;
        }

        return Finish(name, s, fadeInSeconds: 0.001f, fadeOutSeconds: seconds * 0.15f);
    }

    private static AudioClip Rocket(string name, float seconds, float weight, uint seed)
    {
        var s = Buffer(seconds);
        var noise = new SynthNoise(seed);
        var low = new OnePole();
        var roar = new OnePole();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / seconds;
            var white = noise.Next();
            var hiss = low.Next(white, (0.3f * (1f - u)) + 0.04f) * 2.5f;
            var rumble = roar.Next(white, 0.02f) * 6f * weight;
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.5f)) * (1f - (u * 0.55f));
            var pop = Sine(90f * (1f - (t * 2f)), t) * MathF.Exp(-t * 25f) * (0.6f + weight);
            var tone = Sine(320f - (220f * u), t) * 0.08f;
            s[i] = ((hiss + rumble + tone) * env) + pop;
        }

        return Finish(name, s, fadeInSeconds: 0.004f, fadeOutSeconds: 0.06f);
    }

    private static AudioClip Sweep(string name, float seconds, float fromHz, float toHz)
    {
        var s = Buffer(seconds);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / seconds;
            var hz = fromHz * MathF.Pow(toHz / fromHz, u);
            phase += hz / Rate;
            var p = MathF.Tau * phase;
            var shimmer = MathF.Sin(p) + (MathF.Sin(p * 1.5f) * 0.5f) + (MathF.Sin(p * 2.01f) * 0.35f) + (MathF.Sin(p * 3.98f) * 0.15f);
            var trem = 0.75f + (0.25f * Sine(14f, t));
            var env = MathF.Min(1f, u * 8f) * (1f - u);
            s[i] = ((shimmer * trem) + (Sine(110f, t) * 0.3f)) * env;
        }

        return Finish(name, s, fadeInSeconds: 0.005f, fadeOutSeconds: 0.05f);
    }

    /// <summary>A short brass-like fanfare: <paramref name="run"/> one after another, then <paramref name="chord"/> held.</summary>
    private static AudioClip Fanfare(string name, float[] run, float[] chord, float noteSeconds, float seconds, uint seed, bool minor = false)
    {
        var s = Buffer(seconds);
        var noise = new SynthNoise(seed);
        for (var n = 0; n <= run.Length; n++)
        {
            var start = n * noteSeconds;
            var notes = n < run.Length ? run.AsSpan(n, 1) : chord.AsSpan();
            for (var i = (int)(start * Rate); i < s.Length; i++)
            {
                var t = (i / (float)Rate) - start;
                var held = n == run.Length;
                var env = MathF.Min(1f, t * 80f) * (held ? MathF.Exp(-t * (minor ? 2.2f : 1.6f)) : MathF.Exp(-t * 9f));
                var v = 0f;
                foreach (var hz in notes)
                {
                    // Brass: a stack of harmonics that brightens as the note speaks.
                    var bright = MathF.Min(1f, t * 25f);
                    v += Sine(hz, t) + (Sine(hz * 2f, t) * 0.5f * bright) + (Sine(hz * 3f, t) * 0.3f * bright) + (Sine(hz * 4f, t) * 0.15f * bright);
                }

                s[i] += v * env / notes.Length;
            }
        }

        // The landing: a cymbal (or, when failing, a dull drum).
        var landing = (int)(run.Length * noteSeconds * Rate);
        var low = new OnePole();
        for (var i = landing; i < s.Length; i++)
        {
            var t = (i - landing) / (float)Rate;
            var white = noise.Next();
            s[i] += minor
                ? Sine(70f * (1f + MathF.Exp(-t * 20f)), t) * MathF.Exp(-t * 6f) * 0.8f
                : (white - low.Next(white, 0.4f)) * MathF.Exp(-t * 4f) * 0.35f;
        }

        return Finish(name, s, fadeInSeconds: 0.002f, fadeOutSeconds: 0.08f);
    }

    /// <summary>A one-pole low-pass filter: <c>Next(x, k)</c> moves the output a share <c>k</c> of the way to the input.</summary>
    private struct OnePole
    {
        private float _y;

        public float Next(float x, float k) => _y += (x - _y) * k;
    }
}
