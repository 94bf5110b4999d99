using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Game.Services;
using Crashfield.Tests.Audio;

namespace Crashfield.Tests.Game.Menus;

/// <summary>A real sound manager on the "Sound" object, over a recording audio device: counts the clicks the menus play.</summary>
public sealed class SoundProbe
{
    private readonly HeadlessHost _host;
    private readonly RecordingAudioBackend _device = new();

    private SoundProbe(HeadlessHost host)
    {
        _host = host;
        host.Runtime.AddSystem(new AudioSystem(_device));
        var root = new GameObject("Sound") { Tag = SoundManager.SoundTag };
        Manager = root.AddComponent<SoundManager>();
        Manager.buttonClickSound = new AudioClip("Click", new short[441]);
        var source = new GameObject("Effects", root.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        Manager.SoundAudioSource = source;
    }

    public SoundManager Manager { get; }

    /// <summary>Button clicks that reached the device (the manager plays them one frame after the request).</summary>
    public int Clicks
    {
        get
        {
            _host.Step();
            return _device.Calls.Count(c => c.StartsWith("play Click", StringComparison.Ordinal));
        }
    }

    public static SoundProbe Create(HeadlessHost host) => new(host);
}
