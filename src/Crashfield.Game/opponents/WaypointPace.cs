using Crashfield.Engine.Objects;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Sits on a path's holder and sets how fast the trucks that ride it go, as a share of their own cruising
/// speed: how a level makes its race gentle or hard without new opponents.
/// </summary>
public sealed class WaypointPace : Behaviour
{
    /// <summary>Share of each rider's own <see cref="WaypointRider.movementSpeed"/>.</summary>
    public float pace = 1f;
}
