namespace Crashfield.Engine.UI;

/// <summary>
/// The side a fill grows from. Horizontal fills use Left/Right, vertical fills Bottom/Top; a radial fill starts at the
/// middle of that side and sweeps round the centre.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
