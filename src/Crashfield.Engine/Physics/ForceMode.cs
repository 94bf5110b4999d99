namespace Crashfield.Engine.Physics;

/// <summary>How a force given to a <see cref="Rigidbody"/> is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Newtons (N m for torques), integrated over the step: depends on mass.</summary>
    Force,

    /// <summary>Metres per second squared, integrated over the step: ignores mass.</summary>
    Acceleration,

    /// <summary>Newton seconds, applied at once: depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once: ignores mass.</summary>
    VelocityChange,
}
