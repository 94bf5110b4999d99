/*
 * Drives an AudioSource frame by frame on a headless host and checks both what the source reports
 * and what reached the recording backend. The constructor adds the audio system with that backend
 * before it makes the source, so the first voice of a test has handle 1. The backend never ends a
 * voice by itself, so an empty Live set means that the engine counted out the clip's length and
 * stopped the voice.
 */
using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 0.26 s at 60 fps: still playing after 15 frames (0.25 s), done after 16 (0.267 s).
    private static readonly AudioClip Jingle = new("Jingle", new short[(int)(0.26f * AudioClip.SampleRate)]);

    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host.Runtime.AddSystem(new AudioSystem(_backend));
        _source = new GameObject("Sound").AddComponent<AudioSource>();
        // Off, so that the only voices are those a test asks for.
        _source.PlayOnAwake = false;
        _source.Clip = Jingle;
    }

    public void Dispose()
    {
        _host.Dispose();
        // The listener volume is static and would otherwise carry over into later tests.
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// Pitch divides the length: at 2 the clip lasts 0.13 s (7.8 frames), so it plays after 7 and
    /// is done after 8; at 0.5 it lasts 0.52 s (31.2 frames), so it plays after 31 and is done
    /// after 32.
    /// </summary>
    [Theory]
    [InlineData(1f, 15)]
    [InlineData(2f, 7)]
    [InlineData(0.5f, 31)]
    public void IsPlaying_OneClip_EndsAfterItsLengthAtThePitch(float pitch, int framesStillPlaying)
    {
        _source.Pitch = pitch;
        _source.Play();

        _host.RunFrames(framesStillPlaying);
        Assert.True(_source.IsPlaying);

        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_backend.Live);
    }

    [Fact]
    public void IsPlaying_GamePausedByTimeScale_StillEndsInRealTime()
    {
        // Sixteen frames at this scale are under 0.00003 s of game time, so the clip can only end
        // if its clock ignores the scale.
        Time.TimeScale = 1e-4f;
        _source.Play();

        _host.RunFrames(16);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void IsPlaying_Looped_KeepsPlayingUntilStopped()
    {
        _source.Loop = true;
        _source.Play();
        // About 3.3 s, more than twelve lengths of the clip.
        _host.RunFrames(200);
        Assert.True(_source.IsPlaying);
        Assert.Contains("play Jingle #1 v1 p1 loop", _backend.Calls);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_backend.Live);
    }

    [Fact]
    public void OneShots_Overlapping_EachTrackedSeparately()
    {
        var shot = new AudioClip("Shot", new short[(int)(0.1f * AudioClip.SampleRate)]);
        _source.PlayOneShot(shot, 0.5f);
        _host.RunFrames(3);
        _source.PlayOneShot(shot);

        _host.RunFrames(4); // first shot done (7 frames > 0.1 s), second still sounding
        Assert.True(_source.IsPlaying);
        Assert.Single(_backend.Live);

        // The second shot has now had 7 frames as well, past its 0.1 s.
        _host.RunFrames(3);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0.5f, _backend.Volumes[1]);
    }

    [Fact]
    public void Pause_HoldsThePlaybackClock_UnPauseResumesIt()
    {
        _source.Play();
        _host.RunFrames(10);
        _source.Pause();
        Assert.False(_source.IsPlaying);

        _host.RunFrames(100);
        // The 100 paused frames add nothing: the clock stands at 10 frames, 5 more make 0.25 s
        // (still playing) and one more passes 0.26 s.
        Assert.Equal(10f / 60f, _source.PlaybackTime, 4);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        _host.RunFrames(5);
        Assert.True(_source.IsPlaying);
        _host.RunFrames(1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_Again_RestartsAndReplacesTheVoice()
    {
        _source.Play();
        _host.RunFrames(10);
        _source.Play();

        // 25 frames after the first Play, which is past the clip's end, so it still plays only
        // because the second Play set the clock back to zero.
        _host.RunFrames(15);
        Assert.True(_source.IsPlaying);
        Assert.Equal(new[] { "play Jingle #1 v1 p1", "stop #1", "play Jingle #2 v1 p1" }, _backend.Calls);
    }

    [Fact]
    public void VolumeAndMute_WhilePlaying_ArePushedToTheVoice()
    {
        _source.Volume = 0.6f;
        _source.Play();
        Assert.Equal(0.6f, _backend.Volumes[1]);

        _source.Mute = true;
        Assert.Equal(0f, _backend.Volumes[1]);

        _source.Mute = false;
        // Above the range on purpose: the volume that reaches the voice is capped at 1.
        _source.Volume = 2f;
        Assert.Equal(1f, _backend.Volumes[1]);
    }

    [Fact]
    public void Disable_WhilePlaying_Stops_AndPlayOnAwakePlaysOnEnable()
    {
        _source.Play();
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        Assert.Empty(_backend.Live);

        // Set while the object is off, so that enabling it has to start the clip with no call to
        // Play.
        _source.PlayOnAwake = true;
        _source.GameObject.SetActive(true);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void ListenerVolume_Changed_PushedAtTheNextFrame()
    {
        AudioListener.Volume = 0.25f;

        // The new volume reaches the backend when the audio system runs its frame, not when the
        // property is set.
        _host.Step();

        Assert.Equal(0.25f, _backend.MasterVolume);
    }

    [Fact]
    public void Shutdown_DisposesTheBackend()
    {
        // Dispose of this class disposes the host once more afterwards, so a second call has to be
        // harmless.
        _host.Dispose();

        Assert.True(_backend.Disposed);
    }

    [Fact]
    public void SilentBackend_ByDefault_LogsOnceAndKeepsTheClock()
    {
        using var log = Log.Capture();
        // No audio system is added to this host, so it falls back to the silent backend; the log
        // capture is opened first to catch the message.
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<AudioSource>();
        var b = new GameObject("B").AddComponent<AudioSource>();
        a.Clip = Jingle;
        a.Play();
        b.PlayOneShot(Jingle);

        host.RunFrames(15);
        Assert.True(a.IsPlaying && b.IsPlaying);
        host.Step();
        Assert.False(a.IsPlaying || b.IsPlaying);

        Assert.False(AudioSystem.Of(host.Runtime).Backend.IsAudible);
        // Two sources played, yet the message is logged once.
        Assert.Equal(1, log.Count(SilentAudioBackend.UnavailableMessage));
    }
}
