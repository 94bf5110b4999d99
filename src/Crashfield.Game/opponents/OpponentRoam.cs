using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Gives an opponent's computer driver its quarry while the chase rule leaves it to its own navigation:
/// the player's truck, hunted with the driver's pursuit (aiming where the player will be), looked up
/// again twice a second so a new player truck (a restart, a revive) is found.
/// </summary>
public sealed class OpponentRoam : Behaviour
{
    private const float RefreshSeconds = 0.5f;

    private AiTruckDriver? _driver;
    private float _next;

    protected override void Awake() => _driver = GetComponent<AiTruckDriver>();

    protected override void Update()
    {
        if (Time.CurrentTime < _next || !_driver.IsAlive() || !_driver.Enabled)
        {
            return;
        }

        _next = Time.CurrentTime + RefreshSeconds;
        var player = GameobjectsContainers.Instance?.playerObject;
        _driver.PursuitTarget = player.IsAlive() && !player.IsTemplate ? player.Transform : null;
    }
}
