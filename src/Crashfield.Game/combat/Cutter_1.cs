using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Combat;

/// <summary>A cutter turning about its local z axis at <see cref="speed"/> × 30 degrees per second.</summary>
public sealed class Cutter_1 : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, Time.DeltaTime * 30f * speed));
}
