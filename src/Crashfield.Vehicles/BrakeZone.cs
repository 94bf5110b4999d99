using Crashfield.Engine.Objects;

namespace Crashfield.Vehicles;

/// <summary>
/// A trigger volume with a speed limit for computer drivers (before a sharp bend, a ramp, a narrow gap).
/// Put it on an object with a trigger collider.
/// </summary>
public sealed class BrakeZone : Behaviour
{
    /// <summary>Speed a computer driver slows to inside this zone, km/h.</summary>
    public float SpeedLimitKmh { get; set; } = 30f;
}
