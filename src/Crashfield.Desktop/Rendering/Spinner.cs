using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Desktop.Rendering;

/// <summary>Turns its object about one of its own axes at a steady rate (scaled time): showroom turntables.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>Local axis to turn about.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update() => Transform.Rotate(Axis * (DegreesPerSecond * Time.DeltaTime), Space.Self);
}
