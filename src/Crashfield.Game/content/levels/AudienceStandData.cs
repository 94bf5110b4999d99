using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>A stand of spectators: where, facing which way (degrees), and how long, metres.</summary>
public sealed record AudienceStandData(Vector3 Position, float Heading, float Length);
