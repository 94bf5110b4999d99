using System.Numerics;

namespace Crashfield.Game.Content.Levels;

/// <summary>A pickup or hazard placed in the arena: its template, where, facing which way, and its setting where it has one.</summary>
/// <param name="Template">Template name.</param>
/// <param name="Position">Where it stands.</param>
/// <param name="Heading">Degrees about up.</param>
/// <param name="Value">The hazard's setting (probe damage, blade speed); null keeps the template's own.</param>
public sealed record PlacementData(string Template, Vector3 Position, float Heading, float? Value);
