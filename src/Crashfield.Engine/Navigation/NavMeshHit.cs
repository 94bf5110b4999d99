using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// Result of a navigation query. For <see cref="NavMesh.SamplePosition"/>: the nearest walkable point,
/// the surface normal there and the 3D distance from the query point. For <see cref="NavMesh.Raycast"/>:
/// the last walkable point on the line, the horizontal normal of the edge that stopped it and the
/// horizontal distance travelled. <see cref="Region"/> is the connected walkable area (1 and up).
/// </summary>
public readonly record struct NavMeshHit(Vector3 Position, Vector3 Normal, float Distance, int Region);
