namespace Crashfield.Engine.Physics;

/// <summary>What a touching pair reports after a step.</summary>
internal enum PairPhase
{
    None,
    Enter,
    Stay,
    Exit,
}
