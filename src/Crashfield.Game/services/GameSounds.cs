using Crashfield.Engine.Audio;

namespace Crashfield.Game.Services;

/// <summary>
/// The clips of the sound manager and the music, made in code once per process (clips hold no engine
/// state, so every runtime can share them).
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> ClickClip = new(GameClips.Click);
    private static readonly Lazy<AudioClip> SuccessClip = new(GameClips.LevelComplete);
    private static readonly Lazy<AudioClip> FailClip = new(GameClips.LevelFailed);
    private static readonly Lazy<AudioClip> HitClip = new(GameClips.Explosion);
    private static readonly Lazy<AudioClip> EngineClip = new(GameClips.EngineHum);
    private static readonly Lazy<AudioClip> CutSceneClip = new(() => Music("CutScene", new[] { 220f, 277.18f, 329.63f, 440f }, bars: 2));
    private static readonly Lazy<AudioClip> MenuMusicClip = new(() => Music("MenuMusic", new[] { 196f, 246.94f, 293.66f, 392f }, bars: 4));
    private static readonly Lazy<AudioClip> GameplayMusicClip = new(() => Music("GameplayMusic", new[] { 110f, 130.81f, 164.81f, 196f }, bars: 4));

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip LevelSuccess => SuccessClip.Value;

    public static AudioClip LevelFail => FailClip.Value;

    /// <summary>A heavy hit.</summary>
    public static AudioClip Hit => HitClip.Value;

    public static AudioClip CutScene => CutSceneClip.Value;

    /// <summary>The engine loop every truck plays (pitched by its revs), made once.</summary>
    public static AudioClip EngineHum => EngineClip.Value;

    public static AudioClip MenuMusic => MenuMusicClip.Value;

    public static AudioClip GameplayMusic => GameplayMusicClip.Value;

    /// <summary>
    /// A driving loop: a pulsing bass on the root, an arpeggio over the chord and a kick on every beat, at
    /// 120 beats a minute; the length is whole bars, so it loops without a seam.
    /// </summary>
    private static AudioClip Music(string name, float[] chord, int bars)
    {
        const int Rate = AudioClip.SampleRate;
        const float Beat = 0.5f;
        int length = (int)(bars * 4 * Beat * Rate);
        var mix = new float[length];
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float inBeat = t % Beat;
            float eighth = t % (Beat / 2f);
            int step = (int)(t / (Beat / 2f));
            float note = chord[step % chord.Length] * 2f;
            float bass = MathF.Sin(MathF.Tau * chord[0] / 2f * t) * (0.6f + (0.4f * MathF.Exp(-inBeat * 8f)));
            float arp = (MathF.Sin(MathF.Tau * note * t) + (0.3f * MathF.Sin(MathF.Tau * note * 2f * t))) * MathF.Exp(-eighth * 12f);
            float kick = MathF.Sin(MathF.Tau * (50f + (90f * MathF.Exp(-inBeat * 30f))) * inBeat) * MathF.Exp(-inBeat * 14f);
            mix[i] = (bass * 0.35f) + (arp * 0.25f) + (kick * 0.5f);
        }

        var pcm = new short[length];
        for (int i = 0; i < length; i++)
        {
            pcm[i] = (short)Math.Clamp(mix[i] * 0.6f * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, pcm);
    }
}
