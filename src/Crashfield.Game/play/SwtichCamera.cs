using Crashfield.Engine.Objects;

namespace Crashfield.Game.Play;

/// <summary>A named placeholder scenes may carry; it does nothing.</summary>
public class SwtichCamera : Behaviour
{
}
