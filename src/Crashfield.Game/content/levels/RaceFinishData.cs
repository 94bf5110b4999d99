using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>The finish trigger of a race level: centre, size and heading in degrees.</summary>
public sealed record RaceFinishData(Vector3 Position, Vector3 Size, float Heading);
