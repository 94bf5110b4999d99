using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Gives an opponent's computer driver somewhere to go while the chase rule leaves it to its own
/// navigation: the player's last known position, refreshed twice a second.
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
        if (player.IsAlive() && !player.IsTemplate)
        {
            _driver.SetDestination(player.Transform.Position);
        }
    }
}
