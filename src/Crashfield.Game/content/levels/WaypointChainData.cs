using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>An ordered chain of waypoints (the points of a path props travel along).</summary>
public sealed record WaypointChainData(string Name, IReadOnlyList<Vector3> Points);
