using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Input;

public sealed class InputSamplingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HeadlessInputSource _source = new();

    public void Dispose()
    {
        _host.Dispose();
        GameInput.Reset();
    }

    [Fact]
    public void Source_GivenToAHost_IsSampledOncePerFrameBeforeUpdate()
    {
        GameInput.Reset(_source);
        _ = UiSystem.Of(_host.Runtime); // the UI reads input at the start of the frame too, after the one sample

        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        _host.Step();
        // The next frame takes sample FrameIndex, so sample FrameIndex + 2 is taken three frames from now.
        var pressFrame = Time.FrameCount + 3;
        _source.PressKey(Key.W, frame: _source.FrameIndex + 2, frames: 3);

        _host.RunFrames(8);

        Assert.Equal(new[] { pressFrame }, probe.DownFrames);
        Assert.Equal(9, _source.FrameIndex);
    }
}
