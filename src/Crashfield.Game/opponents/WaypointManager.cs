using Crashfield.Engine.Objects;

namespace Crashfield.Game.Opponents;

/// <summary>Collects every waypoint marker of the loaded scenes when it starts.</summary>
public sealed class WaypointManager : Behaviour
{
    public Waypoint[] Waypoints = Array.Empty<Waypoint>();

    protected override void Start() => Waypoints = FindObjectsOfType<Waypoint>().ToArray();
}
