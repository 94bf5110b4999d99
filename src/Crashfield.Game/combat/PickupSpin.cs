/*
 * Start records the local position and Update rewrites it around that record, so a later move is
 * overwritten.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Combat;

/// <summary>Turns and bobs a pickup item so it catches the eye.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bob = 0.15f;

    [NonCloned]
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
        // Offsetting from the rest point keeps the bob from accumulating; one cycle takes 2π / 2.5
        // ≈ 2.5 s.
        Transform.LocalPosition = _rest + new Vector3(0f, bob * MathF.Sin(Time.CurrentTime * 2.5f), 0f);
    }
}
