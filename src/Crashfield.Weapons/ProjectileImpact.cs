using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Weapons;

/// <summary>Where and on what a projectile stopped, handed to the game's damage rule.</summary>
public readonly struct ProjectileImpact
{
    public ProjectileImpact(ProjectileSettings settings, GameObject? owner, Collider? collider, Vector3 point, Vector3 normal)
    {
        Settings = settings;
        Owner = owner;
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The shot's settings (damage, tags, explosive flag and radii).</summary>
    public ProjectileSettings Settings { get; }

    /// <summary>The object that fired it (the truck), when still alive.</summary>
    public GameObject? Owner { get; }

    /// <summary>The collider hit; none when an explosive shot burst at the end of its flight.</summary>
    public Collider? Collider { get; }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit, facing back along the flight.</summary>
    public Vector3 Normal { get; }

    /// <summary>The object hit: its rigidbody's object when it has one, else the collider's own.</summary>
    public GameObject? HitObject => Collider is null ? null : Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;
}
