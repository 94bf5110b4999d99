using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Physics;

/// <summary>
/// A contact between this object's collider and another one, handed to OnCollisionEnter/Stay/Exit.
/// The physics layer reuses these objects and their contact buffers from step to step: a Collision
/// is only valid during the callback that received it. Copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[4];
    private int _contactCount;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigidbody; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other rigidbody's object when there is one, else the other collider's object.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Velocity of the other object minus this one's, m/s. On Enter it is the velocity just before
    /// the impact (the solver has not yet acted); on Stay and Exit the current one.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total normal impulse on this object in the last step, N s, pointing away from the other.</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount => _contactCount;

    /// <summary>The contact points (empty on Exit).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => new(_contacts, 0, _contactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_contactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Fills this view for the side <paramref name="self"/> of <paramref name="pair"/>.</summary>
    internal void Fill(ContactPair pair, ColliderBinding self)
    {
        var other = pair.Other(self);
        var thisCollider = (Collider)self.Owner!;
        Collider = (Collider)other.Owner!;
        Rigidbody = Collider.AttachedRigidbody;

        // Pair samples look from A; the side B sees everything mirrored.
        float sign = ReferenceEquals(self, pair.A) ? 1f : -1f;
        RelativeVelocity = sign * (Vector3)pair.RelativeVelocity;
        if (_contacts.Length < pair.SampleCount)
        {
            Array.Resize(ref _contacts, pair.SampleCount);
        }

        var impulse = Vector3.Zero;
        for (int i = 0; i < pair.SampleCount; i++)
        {
            ref var sample = ref pair.Samples[i];
            Vector3 normal = sign * (Vector3)sample.Normal;
            _contacts[i] = new ContactPoint(sample.Point, normal, sample.Separation, sample.Impulse, thisCollider, Collider);
            impulse += normal * sample.Impulse;
        }

        _contactCount = pair.SampleCount;
        Impulse = impulse;
    }
}
