using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>The truck body as the physics sees it at the start of a step. World space.</summary>
/// <param name="Position">Centre of mass, metres.</param>
/// <param name="Rotation">Orientation.</param>
/// <param name="Velocity">Linear velocity, m/s.</param>
/// <param name="AngularVelocity">Angular velocity, rad/s.</param>
public readonly record struct ChassisState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity)
{
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Forward is local -Z.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 PointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - Position);

    /// <summary>A point given in the truck's local frame, in world space.</summary>
    public Vector3 ToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);
}
