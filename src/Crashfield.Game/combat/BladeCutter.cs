using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Combat;

/// <summary>A blade turning about its local x axis at <see cref="speed"/> × 30 degrees per second.</summary>
public sealed class BladeCutter : Behaviour
{
    public int speed;

    protected override void Update() => Transform.Rotate(new Vector3(Time.DeltaTime * 30f * speed, 0f, 0f));
}
