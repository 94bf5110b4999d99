using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// The physics side of one Jitter body: the colliders on it and the forces our API collected for the
/// next step. Jitter applies its own force accumulators one step late, so we keep ours here and turn
/// them into impulses right before the step that should feel them.
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(RigidBody body, object? owner)
    {
        Body = body;
        Owner = owner;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>The Rigidbody component, or null for the static body of a lone collider.</summary>
    public object? Owner { get; }

    public List<ColliderBinding> Colliders { get; } = new(Rigidbody.CollidersPerBody);

    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; }

    /// <summary>Swept against the world each step so that it never tunnels through thin walls.</summary>
    public bool Continuous { get; set; }

    /// <summary>Smallest extent of the body's solid shapes, metres: a step shorter than half of it cannot tunnel.</summary>
    public float Thickness { get; set; } = float.MaxValue;

    /// <summary>What our API collected for the next step.</summary>
    public ForceAccumulator Pending = ForceAccumulator.Empty;

    /// <summary>
    /// Puts the body at a pose with one broad-phase update: Jitter's position and orientation setters each take the
    /// body's shapes out of the tree and put them back (a spinning pickup or a turning rotor, every step).
    /// </summary>
    public void Place(in JVector position, in JQuaternion orientation)
    {
        Body.Data.Position = position;
        Body.Orientation = orientation;
    }
}
