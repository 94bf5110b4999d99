using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>Forces, impulses and velocity changes collected for the next step, world space.</summary>
internal struct ForceAccumulator
{
    /// <summary>Newtons and newton metres, integrated over the step.</summary>
    public JVector Force;

    public JVector Torque;

    /// <summary>Newton seconds and newton metre seconds.</summary>
    public JVector Impulse;

    public JVector AngularImpulse;

    /// <summary>Metres and radians per second squared, mass ignored, integrated over the step.</summary>
    public JVector Acceleration;

    public JVector AngularAcceleration;

    /// <summary>Metres and radians per second, mass ignored.</summary>
    public JVector VelocityChange;

    public JVector AngularVelocityChange;

    public bool IsEmpty;

    public static ForceAccumulator Empty => new() { IsEmpty = true };

    public void Add(in JVector value, ForceMode mode, bool angular)
    {
        switch (mode)
        {
            case ForceMode.Force when angular:
                Torque += value;
                break;
            case ForceMode.Force:
                Force += value;
                break;
            case ForceMode.Impulse when angular:
                AngularImpulse += value;
                break;
            case ForceMode.Impulse:
                Impulse += value;
                break;
            case ForceMode.VelocityChange when angular:
                AngularVelocityChange += value;
                break;
            case ForceMode.VelocityChange:
                VelocityChange += value;
                break;
            case ForceMode.Acceleration when angular:
                AngularAcceleration += value;
                break;
            case ForceMode.Acceleration:
                Acceleration += value;
                break;
        }

        IsEmpty = false;
    }

    public void Merge(in ForceAccumulator other)
    {
        if (other.IsEmpty)
        {
            return;
        }

        Force += other.Force;
        Torque += other.Torque;
        Impulse += other.Impulse;
        AngularImpulse += other.AngularImpulse;
        Acceleration += other.Acceleration;
        AngularAcceleration += other.AngularAcceleration;
        VelocityChange += other.VelocityChange;
        AngularVelocityChange += other.AngularVelocityChange;
        IsEmpty = false;
    }
}
