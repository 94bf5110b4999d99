using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Templates;

/// <summary>Stand-in chase rule of the placeholder opponents: the computer driver heads for the player's truck.</summary>
public sealed class PlaceholderChase : Behaviour
{
    private AiTruckDriver? _driver;

    protected override void Awake() => _driver = GetComponent<AiTruckDriver>();

    protected override void Update()
    {
        var player = GameobjectsContainers.Instance?.playerObject;
        if (_driver.IsAlive() && player.IsAlive() && !player.IsTemplate)
        {
            _driver.SetDestination(player.Transform.Position);
        }
    }
}
