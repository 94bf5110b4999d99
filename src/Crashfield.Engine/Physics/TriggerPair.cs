namespace Crashfield.Engine.Physics;

/// <summary>A trigger and another collider overlapping; <see cref="A"/> has the smaller id.</summary>
internal sealed class TriggerPair
{
    public ColliderBinding A = null!;

    public ColliderBinding B = null!;

    /// <summary>The step in which the two shapes were last seen to overlap.</summary>
    public int LastSeenStep;

    /// <summary>Enter has been reported.</summary>
    public bool Entered;

    /// <summary>One side left the world: the pair reports nothing more.</summary>
    public bool Removed;

    public PairPhase Phase;

    public ColliderBinding Other(ColliderBinding self) => ReferenceEquals(self, A) ? B : A;
}
