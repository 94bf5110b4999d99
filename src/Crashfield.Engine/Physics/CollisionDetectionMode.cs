namespace Crashfield.Engine.Physics;

/// <summary>How a rigidbody is kept from passing through other colliders between steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at step boundaries only; fine for anything slower than its own thickness per step.</summary>
    Discrete,

    /// <summary>
    /// The body is also swept along its motion every step and stopped at the first collider it would
    /// cross (bullets, rockets). It costs one shape cast per collider per step while it moves fast.
    /// </summary>
    Continuous,
}
