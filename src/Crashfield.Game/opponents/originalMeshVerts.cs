using System.Numerics;

namespace Crashfield.Game.Opponents;

/// <summary>Rest positions of one dent-able mesh's vertices.</summary>
public sealed class originalMeshVerts
{
    public Vector3[] meshVerts = Array.Empty<Vector3>();
}
