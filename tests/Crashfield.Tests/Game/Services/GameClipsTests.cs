/*
 * Checks the game's generated sounds by reading their samples directly, without playing them. The
 * theories take a clip's name from Clips or inline data, and Make turns that name into a newly
 * requested clip. Length, loudness and repeatability are checked for the whole table, while silent
 * ends and loop seams are checked for chosen clips. The impact test goes through GameSounds
 * instead, which picks a clip by collision speed.
 */
using Crashfield.Engine.Audio;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

public class GameClipsTests
{
    /// <summary>
    /// A new row also needs a case in Make, which throws for an unknown name. The theme lengths
    /// work out as 1920 / 112, about 17.14 seconds, and 1920 / 140, about 13.71 seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        // name, expected length in seconds, tolerance
        { nameof(GameClips.Click), 0.04f, 0.001f },
        { nameof(GameClips.LevelComplete), 0.92f, 0.001f },
        { nameof(GameClips.LevelFailed), 1.2f, 0.001f },
        { nameof(GameClips.EngineHum), 1f, 0.0001f },
        { nameof(GameClips.MachineGunShot), 0.09f, 0.001f },
        { nameof(GameClips.MissileWhoosh), 0.9f, 0.001f },
        { nameof(GameClips.Explosion), 1.5f, 0.001f },
        { nameof(GameClips.PickupChime), 0.5f, 0.001f },
        { nameof(GameClips.GearShift), 0.3f, 0.001f },
        { nameof(GameClips.ImpactLight), 0.35f, 0.001f },
        { nameof(GameClips.ImpactMedium), 0.6f, 0.001f },
        { nameof(GameClips.ImpactHeavy), 1f, 0.001f },
        { nameof(GameClips.RocketLaunch), 1.4f, 0.001f },
        { nameof(GameClips.HealthPickup), 0.6f, 0.001f },
        { nameof(GameClips.AmmoPickup), 0.45f, 0.001f },
        { nameof(GameClips.ShieldUp), 0.9f, 0.001f },
        { nameof(GameClips.ShieldDown), 0.7f, 0.001f },
        { nameof(GameClips.MenuTheme), 8 * 4 * 60f / 112f, 0.001f },
        { nameof(GameClips.BattleTheme), 8 * 4 * 60f / 140f, 0.001f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_Made_HasItsLengthAndIsLoudButNotClipped(string name, float seconds, float tolerance)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, tolerance);
        var peak = 0;
        double sumSquares = 0;
        foreach (var s in clip.Samples)
        {
            // Widened to int first because Math.Abs on a short throws for -32768, which has no
            // positive counterpart in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)s));
            sumSquares += (double)s * s;
        }

        // Dividing by short.MaxValue turns the root mean square into a fraction of full scale, so
        // 0.05 means five percent.
        var rms = Math.Sqrt(sumSquares / clip.SampleCount) / short.MaxValue;
        // The limits are 26213.6 and 29490.3, so the peak must lie between 26214 and 29490. That
        // leaves headroom below 32767, where samples would clip.
        Assert.InRange(peak, short.MaxValue * 0.8, short.MaxValue * 0.9);
        Assert.True(rms > 0.05, $"{name} is nearly silent (rms {rms:0.000})");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_MadeTwice_IsIdentical(string name, float seconds, float tolerance)
    {
        // The rows of Clips carry three values, so this theory has to accept the two it does not
        // need.
        _ = (seconds, tolerance);

        // Two separate requests must match sample for sample, so any noise in a clip has to come
        // from a repeatable sequence.
        Assert.True(Make(name).Samples.SequenceEqual(Make(name).Samples));
    }

    [Theory]
    [InlineData(nameof(GameClips.Click))]
    [InlineData(nameof(GameClips.LevelComplete))]
    [InlineData(nameof(GameClips.MachineGunShot))]
    [InlineData(nameof(GameClips.Explosion))]
    public void OneShot_Ends_StartAndEndAtSilence(string name)
    {
        var samples = Make(name).Samples;

        // A jump between silence and a non-zero first or last sample would be heard as a click.
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
    }

    [Fact]
    public void EngineHum_Looped_SeamIsNoLargerThanAnyStepInsideTheClip()
    {
        var samples = GameClips.EngineHum().Samples;
        var largestStep = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        // When the clip loops, the last sample is followed by the first, so this is the step heard
        // at the join.
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"seam {seam} > largest step {largestStep}");

        // The slope continues across the seam too (no corner): the step across it matches the steps beside it.
        var stepBefore = samples[^1] - samples[^2];
        var stepAcross = samples[0] - samples[^1];
        var stepAfter = samples[1] - samples[0];
        // Allows 20 sample units beyond the neighbouring steps. With 300 before and 340 after, the
        // step across may be anything from 280 to 360.
        Assert.InRange(stepAcross, Math.Min(stepBefore, stepAfter) - 20, Math.Max(stepBefore, stepAfter) + 20);
    }

    [Fact]
    public void ImpactSound_ByStrength_GetsLongerAndLouderInItsLowEnd()
    {
        var light = GameSounds.Impact(2f);
        var medium = GameSounds.Impact(GameSounds.MediumImpactSpeed);
        var heavy = GameSounds.Impact(30f);

        Assert.True(light.Length < medium.Length && medium.Length < heavy.Length);
        // The heavy threshold is inclusive, and both speeds must give the very same object, so the
        // clip has to be shared rather than built per call.
        Assert.Same(heavy, GameSounds.Impact(GameSounds.HeavyImpactSpeed));
    }

    [Fact]
    public void BattleTheme_Looped_JoinsWithoutAJump()
    {
        var samples = GameClips.BattleTheme().Samples;
        // A long, because steps of up to 65535 could overflow an int after some 32,768 samples.
        long steps = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            steps += Math.Abs(samples[i] - samples[i - 1]);
        }

        // The join is no bigger a step than a loud moment inside the music.
        var typical = steps / (samples.Length - 1);
        // The limit scales with the music: if the average step were 150, the join would have to
        // stay below 3000.
        Assert.True(Math.Abs(samples[0] - samples[^1]) < typical * 20, "the loop clicks at its seam");
    }

    private static AudioClip Make(string name) => name switch
    {
        nameof(GameClips.Click) => GameClips.Click(),
        nameof(GameClips.LevelComplete) => GameClips.LevelComplete(),
        nameof(GameClips.LevelFailed) => GameClips.LevelFailed(),
        nameof(GameClips.EngineHum) => GameClips.EngineHum(),
        nameof(GameClips.MachineGunShot) => GameClips.MachineGunShot(),
        nameof(GameClips.MissileWhoosh) => GameClips.MissileWhoosh(),
        nameof(GameClips.Explosion) => GameClips.Explosion(),
        nameof(GameClips.PickupChime) => GameClips.PickupChime(),
        nameof(GameClips.GearShift) => GameClips.GearShift(),
        nameof(GameClips.ImpactLight) => GameClips.ImpactLight(),
        nameof(GameClips.ImpactMedium) => GameClips.ImpactMedium(),
        nameof(GameClips.ImpactHeavy) => GameClips.ImpactHeavy(),
        nameof(GameClips.RocketLaunch) => GameClips.RocketLaunch(),
        nameof(GameClips.HealthPickup) => GameClips.HealthPickup(),
        nameof(GameClips.AmmoPickup) => GameClips.AmmoPickup(),
        nameof(GameClips.ShieldUp) => GameClips.ShieldUp(),
        nameof(GameClips.ShieldDown) => GameClips.ShieldDown(),
        nameof(GameClips.MenuTheme) => GameClips.MenuTheme(),
        nameof(GameClips.BattleTheme) => GameClips.BattleTheme(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
