namespace Crashfield.Engine.Physics;

/// <summary>Details of one contact between two bodies, filled in by the physics layer.</summary>
public sealed class Collision
{
}
