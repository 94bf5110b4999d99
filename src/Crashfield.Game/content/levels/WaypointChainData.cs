using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>An ordered chain of waypoints (the points of a path props and racing trucks travel along).</summary>
/// <param name="Name">Name of the chain's holder ("Waypoints" is the one riders and the race finish follow).</param>
/// <param name="Points">The markers, in order.</param>
/// <param name="Pace">Share of their own cruising speed the trucks riding it keep (1: their own).</param>
public sealed record WaypointChainData(string Name, IReadOnlyList<Vector3> Points, float Pace = 1f);
