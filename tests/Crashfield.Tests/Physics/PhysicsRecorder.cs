/*
 * Logs collision and trigger callbacks in the order they arrive, one Entry each, for a test to
 * read after it has run the scene. Add the component before the steps to be observed, then look
 * entries up with Count or First by the kind string, which is the callback's name without "On".
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

/// <summary>Writes down every physics callback its object receives, copying what a Collision holds.</summary>
public sealed class PhysicsRecorder : Behaviour
{
    /// <summary>
    /// Trigger entries have zero relative velocity and no contacts, since those callbacks pass only
    /// a collider.
    /// </summary>
    public readonly record struct Entry(string Kind, string Other, Vector3 RelativeVelocity, ContactPoint[] Contacts, Rigidbody? OtherBody, Collider OtherCollider);

    public List<Entry> Entries { get; } = new();

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    /// <summary>
    /// Throws InvalidOperationException when no entry of that kind exists, so a missing event fails
    /// the test.
    /// </summary>
    public Entry First(string kind) => Entries.First(e => e.Kind == kind);

    public override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision);

    public override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision);

    public override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision);

    public override void OnTriggerEnter(Collider other) => Entries.Add(new("TriggerEnter", other.GameObject.Name, default, Array.Empty<ContactPoint>(), other.AttachedRigidbody, other));

    public override void OnTriggerStay(Collider other) => Entries.Add(new("TriggerStay", other.GameObject.Name, default, Array.Empty<ContactPoint>(), other.AttachedRigidbody, other));

    public override void OnTriggerExit(Collider other) => Entries.Add(new("TriggerExit", other.GameObject.Name, default, Array.Empty<ContactPoint>(), other.AttachedRigidbody, other));

    private void Add(string kind, Collision collision) =>
        Entries.Add(new(kind, collision.GameObject.Name, collision.RelativeVelocity, collision.Contacts.ToArray(), collision.Rigidbody, collision.Collider));
}
