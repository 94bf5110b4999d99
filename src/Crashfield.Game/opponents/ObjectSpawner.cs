using Crashfield.Engine.Objects;

namespace Crashfield.Game.Opponents;

/// <summary>A placeholder that level designers may place; it has no behaviour.</summary>
public sealed class ObjectSpawner : Behaviour
{
}
