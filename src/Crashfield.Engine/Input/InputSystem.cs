using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Input;

/// <summary>Samples <see cref="Input"/> at the start of every frame; every runtime has one, first in the system order.</summary>
public sealed class InputSystem : IRuntimeSystem
{
    public void BeginFrame() => Input.BeginFrame();
}
