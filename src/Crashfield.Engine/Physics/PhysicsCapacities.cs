namespace Crashfield.Engine.Physics;

/// <summary>
/// Room the physics world's tables and lists get when it is made, more than the busiest level fills: a pooled truck,
/// pickup or rocket coming into play must never be the one that grows them in the middle of a fight.
/// </summary>
internal static class PhysicsCapacities
{
    /// <summary>Collider shapes in play (an arena's few hundred static ones and every truck's).</summary>
    public const int Shapes = 1024;

    /// <summary>Rigid bodies in play.</summary>
    public const int Bodies = 128;

    /// <summary>Trigger pairs touching at once.</summary>
    public const int Pairs = 256;

    /// <summary>Work lists of one step or one query.</summary>
    public const int Queue = 64;
}
