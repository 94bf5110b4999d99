using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Play;

/// <summary>
/// A computer player for scripted runs: closes the objective dialog, takes the wheel of the player's
/// truck (the computer driver steers it at the nearest opponent, so it rams), holds the gun while an
/// opponent is in its sights, and asks the game to quit a little after the level is decided. Lives
/// across scene loads.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Fire when the opponent is within this many degrees of the truck's heading.</summary>
    public const float AimDegrees = 8f;

    /// <summary>Farthest opponent the gun is fired at, metres.</summary>
    public const float FireRange = 60f;

    /// <summary>Real seconds to wait after the outcome before quitting (the dialog gets a few frames on screen).</summary>
    public float quitAfterOutcome = 1.5f;

    /// <summary>Game seconds in a level after which the run gives up and quits.</summary>
    public float giveUpAfter = 600f;

    private AiTruckDriver? _driver;
    private float _decidedAt = -1f;
    private float _inLevel;

    /// <summary>"won", "failed" or "none" (nothing decided yet).</summary>
    public string Outcome { get; private set; } = "none";

    /// <summary>Makes the autopilot of this run.</summary>
    public static Autopilot Create()
    {
        var go = new GameObject("Autopilot");
        DontDestroyOnLoad(go);
        return go.AddComponent<Autopilot>();
    }

    protected override void Update()
    {
        var hud = GamePlayHud.Instance;
        var registry = GameobjectsContainers.Instance;
        if (SceneManager.ActiveScene.Name != Constant.GameplayScreen || hud is null || registry is null)
        {
            _driver = null;
            return;
        }

        _inLevel += Time.DeltaTime;
        if (registry.isLevelWinCalledFlag || registry.isLevelFailedCalledFlag)
        {
            Decide(registry.isLevelWinCalledFlag ? "won" : "failed", registry);
            return;
        }

        if (_inLevel > giveUpAfter)
        {
            Decide("none", registry);
            return;
        }

        if (hud.Objectivedialog.IsAlive() && hud.Objectivedialog.ActiveSelf)
        {
            hud.CloseObjectiveDialog();
        }

        if (hud.PauseDialog.IsAlive() && hud.PauseDialog.ActiveSelf)
        {
            hud.OnResumePressed();
        }

        Drive(registry);
    }

    private void Drive(GameobjectsContainers registry)
    {
        var player = registry.playerObject;
        if (!player.IsAlive() || player.IsTemplate)
        {
            return;
        }

        if (!_driver.IsAlive())
        {
            _driver = TakeTheWheel(player);
        }

        var target = Nearest(registry, player.Transform.Position);
        if (target is null)
        {
            // Nothing to chase yet: wait in the middle of the arena, where the groups come.
            _driver?.SetDestination(Vector3.Zero);
            registry.ShootBulletInputFlag = false;
            return;
        }

        _driver?.SetDestination(target.Position);
        var to = target.Position - player.Transform.Position;
        var forward = player.Transform.Forward;
        float distance = to.Length();
        bool aimed = distance < FireRange && distance > 0.1f
            && Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z))) > MathF.Cos(AimDegrees * MathF.PI / 180f);
        registry.ShootBulletInputFlag = aimed && GameobjectsContainers.BulletCount > 0;
    }

    private static AiTruckDriver? TakeTheWheel(GameObject player)
    {
        if (player.GetComponent<TruckController>() is not { } truck)
        {
            return null;
        }

        truck.InputSource = null;
        var driver = player.GetComponent<AiTruckDriver>() ?? player.AddComponent<AiTruckDriver>();
        driver.StopAtDestination = false;
        return driver;
    }

    private static Transform? Nearest(GameobjectsContainers registry, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var opponent in registry.enemiesCarContainer)
        {
            if (!opponent.IsAlive() || opponent.GetComponent<TruckController>() is not { CanControl: true, Enabled: true })
            {
                continue;
            }

            float d = Vector3.DistanceSquared(opponent.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = opponent.Transform;
            }
        }

        return best;
    }

    private void Decide(string outcome, GameobjectsContainers registry)
    {
        registry.ShootBulletInputFlag = false;
        if (_decidedAt < 0f)
        {
            Outcome = outcome;
            _decidedAt = Time.UnscaledTime;
            if (_driver.IsAlive())
            {
                _driver.Enabled = false;
            }
        }
        else if (Time.UnscaledTime - _decidedAt >= quitAfterOutcome)
        {
            Runtime.Current.Quit();
        }
    }
}
