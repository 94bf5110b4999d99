using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>One contact point of a pair, seen from the pair's collider A.</summary>
internal struct ContactSample
{
    /// <summary>World point halfway between the two surfaces.</summary>
    public JVector Point;

    /// <summary>Unit normal pointing from collider B into collider A.</summary>
    public JVector Normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation;

    /// <summary>Normal impulse the solver applied in the last step, N s.</summary>
    public float Impulse;
}
