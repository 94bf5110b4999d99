using Jitter2.Collision.Shapes;

namespace Crashfield.Engine.Physics;

/// <summary>
/// The physics side of one collider: its Jitter shapes, the body they sit on, and the settings that
/// filters read during the step (copied here so filters never touch the object model).
/// </summary>
internal sealed class ColliderBinding
{
    public ColliderBinding(int id, object? owner)
    {
        Id = id;
        Owner = owner;
    }

    /// <summary>Unique within its simulation; pairs are keyed by the two ids.</summary>
    public int Id { get; }

    /// <summary>The collider component (tests of the internals leave it empty).</summary>
    public object? Owner { get; }

    public int Layer { get; set; }

    public bool IsTrigger { get; set; }

    public float Friction { get; set; } = 0.6f;

    public float Bounciness { get; set; }

    public BodyBinding? Body { get; internal set; }

    /// <summary>The shapes currently in the world for this collider (one, or one per triangle for meshes); while parked, the shapes kept out of it.</summary>
    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>
    /// Set while the collider is out of the world with its shapes kept: the body they were built on, to which
    /// they can go back as they are. <see cref="Body"/> is null meanwhile.
    /// </summary>
    public BodyBinding? ParkedOn { get; internal set; }

    /// <summary>Stamp of the last overlap query that reported this collider (de-duplicates mesh triangles).</summary>
    internal int QueryStamp;
}
