using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>Where a wheel sits on the truck and what it does.</summary>
/// <param name="Mount">Top of the suspension in the truck's local frame (relative to the centre of mass), metres.</param>
/// <param name="SteerFactor">Share of the steering angle this wheel turns by: 1 front, negative for rear steer, 0 fixed.</param>
/// <param name="Driven">True when the engine drives this wheel.</param>
/// <param name="Handbrake">True when the handbrake locks this wheel.</param>
/// <param name="Axle">Axle index; the anti-roll bar couples the left and right wheel of each axle.</param>
public readonly record struct WheelDesign(Vector3 Mount, float SteerFactor, bool Driven, bool Handbrake, int Axle)
{
    /// <summary>True for a wheel on the left (-X) side.</summary>
    public bool IsLeft => Mount.X < 0f;
}
