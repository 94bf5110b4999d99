using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Physics;

/// <summary>A collision shape on an object; the physics layer gives it a body.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
