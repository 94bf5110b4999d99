using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> are the values for the current age.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in total.</summary>
    public float Lifetime;

    public float StartSize;

    /// <summary>Edge length of its quad, metres.</summary>
    public float Size;

    /// <summary>Rotation of its quad about the view axis, radians.</summary>
    public float Rotation;

    /// <summary>Radians per second.</summary>
    public float Spin;

    public Color Color;
}
