/*
 * Plays sounds by id through the SoundManager of a booted game and checks the calls recorded by
 * the fixture's audio. Each recorded call is a line of text that begins with its kind, such as
 * play or pitch, so the tests filter by prefix. Playback is checked only after frames have run,
 * while the current and previous ids show which requests the manager took in.
 */
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public SoundManagerTests() => _game.Boot();

    public void Dispose() => _game.Dispose();

    private SoundManager Sounds => SoundManager.Find()!;

    /// <summary>
    /// Ids need not have a clip of their own: 2 and 39 both play LevelFailed.
    /// </summary>
    [Theory]
    [InlineData(0, "Click", 0.5f)]
    [InlineData(1, "LevelComplete", 1f)]
    [InlineData(2, "LevelFailed", 1f)]
    [InlineData(3, "Explosion", 0.6f)]
    [InlineData(39, "LevelFailed", 1f)]
    public void PlaySound_PlaysTheClipOfItsIdAtItsVolume(int id, string clip, float volume)
    {
        Sounds.PlaySound(id);
        _game.Host.RunFrames(1);
        // The space after the clip name keeps a longer name with the same beginning from matching.
        // The one added to the line below lets the volume match even when it comes last.
        var play = Assert.Single(_game.Audio.Calls, c => c.StartsWith("play " + clip + " ", StringComparison.Ordinal));
        Assert.Contains($" v{volume:0.##} ", play + " ");
    }

    [Fact]
    public void SoundSwitchedOff_SilencesPlaySound_WithoutShiftingTheIds()
    {
        Sounds.PlaySound(1);
        _game.Host.RunFrames(1);
        // Passing true turns the sound off here, as the unchanged count below confirms.
        Constant.SetSoundStatus(true);
        // The menu's showcase trucks keep changing their engine pitch; what counts is that nothing plays or stops.
        int PlaysAndStops() => _game.Audio.Calls.Count(c => !c.StartsWith("pitch ", StringComparison.Ordinal));
        int calls = PlaysAndStops();
        foreach (int id in new[] { 0, 11, 37, 38 })
        {
            Sounds.PlaySound(id);
        }

        _game.Host.RunFrames(2);
        Assert.Equal(calls, PlaysAndStops());
        // The ids are still those left by the first call, so the four silenced requests were
        // dropped before the shift from current to previous.
        Assert.Equal(1, Sounds.mSoundCurrentID);
        Assert.Equal(0, Sounds.mSoundPreviousID);
    }

    [Fact]
    public void AnIdWithoutARow_OnlyShiftsTheIds()
    {
        Sounds.PlaySound(2);
        // 5 has no clip, yet it becomes the current id and pushes 2 to previous. The only play
        // recorded belongs to 2.
        Sounds.PlaySound(5);
        _game.Host.RunFrames(1);
        Assert.Equal(5, Sounds.mSoundCurrentID);
        Assert.Equal(2, Sounds.mSoundPreviousID);
        Assert.Single(_game.Audio.Calls, c => c.StartsWith("play ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cutscene is requested at 0 seconds and is still silent at 0.5. The click asked for then
    /// is heard by 0.6, and the cutscene has started by 1.1, so the delayed sound neither blocks
    /// the click nor is cancelled by it.
    /// </summary>
    [Fact]
    public void CutScene43_StartsASecondLater_AndAClickInBetweenPlaysFirst()
    {
        Sounds.PlaySound(43);
        _game.Host.RunSeconds(0.5f);
        Assert.DoesNotContain(_game.Audio.Calls, c => c.StartsWith("play CutScene", StringComparison.Ordinal));
        Sounds.PlaySound(0);
        _game.Host.RunSeconds(0.1f);
        Assert.Contains(_game.Audio.Calls, c => c.StartsWith("play Click", StringComparison.Ordinal));
        _game.Host.RunSeconds(0.5f);
        var plays = _game.Audio.Calls.Where(c => c.StartsWith("play ", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("play Click", plays[0], StringComparison.Ordinal);
        Assert.StartsWith("play CutScene", plays[^1], StringComparison.Ordinal);
        Assert.Same(Sounds.DerCutScene, Sounds.SoundAudioSource!.Clip);
    }

    [Fact]
    public void OneSoundManagerServesEveryScene_AndASecondCopyNeverDoublesASound()
    {
        var first = Sounds;
        var copy = new GameObject("Another sound") { Tag = SoundManager.SoundTag };
        copy.AddComponent<SoundManager>();
        // No frame has run since AddComponent, so the copy must have destroyed its own object
        // while being added.
        Assert.True(copy.IsDestroyed);
        _game.Play(0, 0);
        Assert.Same(first, Sounds);
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
    }
}
