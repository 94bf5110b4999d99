using Crashfield.Engine.Objects;

namespace Crashfield.Game.Combat;

/// <summary>An empty marker that level designers may put on props; it does nothing.</summary>
public sealed class IgnoreCollisionScript : Behaviour
{
}
