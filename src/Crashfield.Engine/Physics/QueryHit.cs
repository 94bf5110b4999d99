using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>A hit found by a ray or shape cast of the internals.</summary>
internal struct QueryHit
{
    public ColliderBinding Binding;

    public JVector Point;

    /// <summary>World surface normal at the hit, pointing away from the surface.</summary>
    public JVector Normal;

    /// <summary>Metres along the (unit) cast direction.</summary>
    public float Distance;
}
