using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>A position on the arena floor and a heading in degrees about up (0 faces -Z, 90 faces -X).</summary>
public sealed record SpawnPointData(Vector3 Position, float Heading)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * (MathF.PI / 180f));
}
