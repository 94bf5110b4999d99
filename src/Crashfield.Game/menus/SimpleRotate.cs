using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>Spins its object about its own vertical axis at 20 degrees per second.</summary>
public class SimpleRotate : Behaviour
{
    public const float DegreesPerSecond = 20f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
