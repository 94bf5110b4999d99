using Crashfield.Engine.Hosting;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Input;

/// <summary>Samples <see cref="Input"/> at the start of every frame, before any behaviour or the UI reads it.</summary>
public sealed class InputSystem : IRuntimeSystem
{
    public void BeginFrame() => Input.SampleOncePerFrame(Time.FrameCount);
}
