using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Two colliders in contact. Jitter keeps one arbiter per shape pair, so a mesh collider touched on
/// several triangles has several arbiters here but still one pair, one Enter and one Exit.
/// <see cref="A"/> has the smaller id.
/// </summary>
internal sealed class ContactPair
{
    public ColliderBinding A = null!;

    public ColliderBinding B = null!;

    public readonly List<Arbiter> Arbiters = new(2);

    /// <summary>Enter has been reported.</summary>
    public bool Touching;

    /// <summary>One side left the world: the pair reports nothing more.</summary>
    public bool Removed;

    public PairPhase Phase;

    /// <summary>
    /// Linear velocity of B minus that of A. For Enter it is taken when Jitter made the first arbiter,
    /// before the solver touched the velocities (the impact speed); for Stay it is the current one.
    /// </summary>
    public JVector RelativeVelocity;

    public ContactSample[] Samples = new ContactSample[4];

    public int SampleCount;

    /// <summary>The reusable callback objects of the two sides, owned by the object layer.</summary>
    public object? ViewA;

    public object? ViewB;

    public ColliderBinding Other(ColliderBinding self) => ReferenceEquals(self, A) ? B : A;
}
