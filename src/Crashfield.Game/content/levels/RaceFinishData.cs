using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>The finish trigger of a race level: centre, size and heading in degrees.</summary>
public sealed record RaceFinishData(Vector3 Position, Vector3 Size, float Heading)
{
    /// <summary>True when <paramref name="point"/> lies inside the finish box, seen from above (any height).</summary>
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Heading * (MathF.PI / 180f)));
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Z) <= Size.Z / 2f;
    }
}
