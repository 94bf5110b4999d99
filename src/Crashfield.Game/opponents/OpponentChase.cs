using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Opponents;

/// <summary>
/// The opponents' chase rule, in the computer driver's chase-step hook: when the player's truck is closer
/// than <see cref="ChaseRange"/>, steer at it along the navigation path and drive it down.
/// </summary>
public sealed class OpponentChase : Behaviour
{
    /// <summary>One delegate for every opponent, so a truck waking in play makes none.</summary>
    private static readonly Func<AiTruckDriver, bool> Chase = ChaseStep;

    /// <summary>Distance under which an opponent goes for the player, units.</summary>
    public const float ChaseRange = 15f;

    protected override void Awake()
    {
        if (GetComponent<AiTruckDriver>() is { } driver)
        {
            driver.ChaseHook = Chase;
        }
    }

    /// <summary>The chase step; true when it drove the truck this step.</summary>
    public static bool ChaseStep(AiTruckDriver driver)
    {
        var player = GameobjectsContainers.Instance?.playerObject;
        var truck = driver.Truck;
        if (!player.IsAlive() || player.IsTemplate || truck is null)
        {
            return false;
        }

        var target = player.Transform.Position;
        if (System.Numerics.Vector3.Distance(target, truck.Transform.Position) >= ChaseRange)
        {
            return false;
        }

        float steer = 0f;
        if (driver.Agent is { } agent)
        {
            var local = truck.Transform.InverseTransformDirection(agent.DesiredVelocity);
            steer = Mathx.Clamp(1.5f * local.X, -1f, 1f);
            agent.SetDestination(target);
        }

        float speed = truck.SpeedKmh;
        float? zone = driver.BrakeZoneLimitKmh;
        float obstacle = driver.ObstacleInput;
        driver.SteerInput = AiInputRules.Steering(steer, obstacle, driver.IgnoreWaypoints, driver.IsDrivingBackwards);
        driver.BrakeInput = AiInputRules.Brake(speed, zone, driver.SteerInput);
        driver.GasInput = AiInputRules.Gas(speed, truck.Shifting, zone, obstacle, steer);
        driver.HandbrakeInput = false;
        return true;
    }
}
