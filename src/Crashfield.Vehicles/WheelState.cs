using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>One wheel after a step of <see cref="TruckDynamics"/>. World space unless a name says otherwise.</summary>
public struct WheelState
{
    /// <summary>True when the suspension ray found ground within reach.</summary>
    public bool Grounded;

    /// <summary>Suspension compression, metres from full extension.</summary>
    public float Compression;

    /// <summary>Normal load on the tyre, N.</summary>
    public float Load;

    /// <summary>Steering angle of this wheel, degrees, positive to the right.</summary>
    public float SteerAngle;

    /// <summary>Rolling angle, degrees, growing while rolling forwards.</summary>
    public float SpinAngle;

    /// <summary>Wheel spin, rad/s, positive rolling forwards.</summary>
    public float AngularSpeed;

    /// <summary>Sliding speed of the contact patch across the wheel, m/s (for skid marks and smoke).</summary>
    public float SideSlip;

    /// <summary>Where the tyre touches the ground.</summary>
    public Vector3 ContactPoint;

    /// <summary>Surface normal under the tyre.</summary>
    public Vector3 ContactNormal;

    /// <summary>Impulse of spring, damper and anti-roll bar this step, N·s, acting at <see cref="ContactPoint"/>.</summary>
    public Vector3 SuspensionImpulse;

    /// <summary>Impulse of the tyre this step, N·s, acting at <see cref="TyrePoint"/>.</summary>
    public Vector3 TyreImpulse;

    /// <summary>Contact patch raised towards the centre of mass by <see cref="TruckDesign.TyreForceHeight"/>.</summary>
    public Vector3 TyrePoint;

    /// <summary>Wheel centre in the truck's local frame, for the visual wheel.</summary>
    public Vector3 LocalCentre;

    internal float HitDistance;
}
