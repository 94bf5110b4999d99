using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Play;

/// <summary>Points the chase camera on the same object at the player's truck once the level has spawned it.</summary>
public class PlayerCameraFollow : Behaviour
{
    private ChaseCamera? _chase;

    protected override void Awake() => _chase = GetComponent<ChaseCamera>();

    protected override void Update()
    {
        var player = GameobjectsContainers.Instance?.playerObject;
        if (_chase.IsAlive() && player.IsAlive() && !player.IsTemplate && _chase.Target != player.Transform)
        {
            _chase.Target = player.Transform;
        }
    }
}
