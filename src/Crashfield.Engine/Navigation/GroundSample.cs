using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>What a downward cast found: the surface height (metres, world Y) and its unit normal.</summary>
public readonly record struct GroundSample(float Height, Vector3 Normal);
