/*
 * Checks clips built from a maker function, which give up their samples once played on the silent
 * backend and run the maker again when the samples are next read.
 */
using Crashfield.Engine.Audio;

namespace Crashfield.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void ARemadeClip_PlayedOnTheSilentBackend_DropsItsSamplesAndMakesTheSameOnesWhenRead()
    {
        int makes = 0;
        var clip = AudioClip.Remade(() =>
        {
            makes++;
            return new AudioClip("tone", new short[] { 1, -2, 3, -4 });
        });
        var plain = new AudioClip("plain", new short[] { 5, 6 });
        var backend = new SilentAudioBackend();

        backend.Play(clip, 1f, 1f, loop: false);
        backend.Play(plain, 1f, 1f, loop: true);

        Assert.False(clip.HasSamples);
        Assert.True(plain.HasSamples);
        Assert.Equal(4, clip.SampleCount);
        Assert.Equal(new short[] { 1, -2, 3, -4 }, clip.Samples.ToArray());
        // One run came before the samples were dropped, the other from the read above.
        Assert.Equal(2, makes);
        Assert.Equal("tone", clip.Name);
    }

    [Fact]
    public void ARemadeClip_WhoseMakingChangesLength_FailsLoudly()
    {
        int length = 3;
        // The post-increment hands out 3 samples on the first run and 4 on the second, so the
        // remade clip no longer matches.
        var clip = AudioClip.Remade(() => new AudioClip("drifting", new short[length++]));
        clip.ReleaseSamples();

        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
    }
}
