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
/// truck (the computer driver steers it at the nearest opponent, so it rams), holds the gun and the
/// missiles while an opponent is in its sights, launches rockets at it, raises the shield when badly
/// hurt, and asks the game to quit a little after the level is decided. Lives
/// across scene loads.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Fire when the opponent is within this many degrees of the truck's heading.</summary>
    public const float AimDegrees = 12f;

    /// <summary>Farthest opponent the gun is fired at, metres.</summary>
    public const float FireRange = 60f;

    /// <summary>Missiles are fired at opponents between these distances, metres (closer, the blast would reach the truck).</summary>
    public const float MissileMinRange = 8f;

    /// <summary>Missiles and rockets go when the opponent is within this many degrees of the heading (they fly straight and burst).</summary>
    public const float HeavyAimDegrees = 20f;

    /// <summary>Nearest opponent a rocket is launched at, metres (it leaves from the front bumper).</summary>
    public const float RocketMinRange = 5f;

    /// <summary>Farthest opponent a rocket is launched at, metres.</summary>
    public const float RocketRange = 45f;

    /// <summary>Game seconds between two rockets.</summary>
    public const float RocketInterval = 2.5f;

    /// <summary>The shield goes up when the truck is down to this share of its health.</summary>
    public const float ShieldAtHealth = 0.5f;

    /// <summary>Real seconds to wait after the outcome before quitting (the dialog gets a few frames on screen).</summary>
    public float quitAfterOutcome = 1.5f;

    /// <summary>Game seconds in a level after which the run gives up and quits.</summary>
    public float giveUpAfter = 600f;

    private AiTruckDriver? _driver;
    private RaceLevelEnd? _finish;
    private float _decidedAt = -1f;
    private float _inLevel;
    private float _nextRocket;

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
            // A new level: a new truck to drive, and maybe a race to run.
            _driver = TakeTheWheel(player);
            _finish = FindObjectOfType<RaceLevelEnd>();
        }

        if (Racing() is Vector3 checkpoint)
        {
            // Round the course first; whatever comes into the sights on the way gets shot.
            _driver?.SetDestination(checkpoint);
            Shoot(registry, player);
            return;
        }

        var target = Nearest(registry, player.Transform.Position);
        if (target is null)
        {
            // Nothing to chase yet: wait in the middle of the arena, where the groups come.
            _driver?.SetDestination(Vector3.Zero);
            registry.ShootBulletInputFlag = false;
            registry.ShootMissileInputFlag = false;
            return;
        }

        _driver?.SetDestination(target.Position);
        Shoot(registry, player);
    }

    /// <summary>
    /// The next marker of the race course while the race is still open; null on a level without a race or
    /// once an opponent has finished (crossing the line then loses, so the kills are the way left).
    /// </summary>
    private Vector3? Racing()
    {
        return _finish.IsAlive() && _finish.PlayerNum == 0 ? _finish.PlayerGoal : null;
    }

    /// <summary>Fires at whatever opponent is in the sights, not only the one it drives at.</summary>
    private void Shoot(GameobjectsContainers registry, GameObject player)
    {
        bool inGunSights = false;
        bool inMissileSights = false;
        bool inRocketSights = false;
        foreach (var opponent in registry.enemiesCarContainer)
        {
            if (!Live(opponent))
            {
                continue;
            }

            var to = opponent.Transform.Position - player.Transform.Position;
            float distance = to.Length();
            float degrees = HeadingError(player.Transform.Forward, to);
            inGunSights |= distance < FireRange && degrees < AimDegrees;
            inMissileSights |= distance > MissileMinRange && distance < FireRange && degrees < HeavyAimDegrees;
            inRocketSights |= distance > RocketMinRange && distance < RocketRange && degrees < HeavyAimDegrees;
        }

        registry.ShootBulletInputFlag = inGunSights && GameobjectsContainers.BulletCount > 0;
        registry.ShootMissileInputFlag = inMissileSights && GameobjectsContainers.MissileCount > 0;
        Fight(player, inRocketSights);
    }

    private static bool Live(GameObject opponent) =>
        opponent.IsAlive() && opponent.GetComponent<TruckController>() is { CanControl: true, Enabled: true };

    /// <summary>Degrees between the truck's heading and the way to a point, on the ground plane.</summary>
    private static float HeadingError(Vector3 forward, Vector3 to)
    {
        var flatTo = new Vector3(to.X, 0f, to.Z);
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        if (flatTo.LengthSquared() < 1e-4f || flatForward.LengthSquared() < 1e-4f)
        {
            return 180f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flatTo), Vector3.Normalize(flatForward)), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Rockets at opponents in its sights, now and then; the shield when the truck is badly hurt.</summary>
    private void Fight(GameObject player, bool inSights)
    {
        if (inSights && Time.CurrentTime >= _nextRocket)
        {
            _nextRocket = Time.CurrentTime + RocketInterval;
            player.SendMessage("FireRocket", null, SendMessageOptions.DontRequireReceiver);
        }

        if (player.GetComponent<IVehicleHealth>() is { } health && health.CurrentHealth < health.StartingHealth * ShieldAtHealth
            && player.GetComponentInChildren<Combat.ShieldController>(includeInactive: true) is { } shield && !shield.GameObject.ActiveSelf)
        {
            player.SendMessage("ActiveShield", null, SendMessageOptions.DontRequireReceiver);
        }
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
            if (!Live(opponent))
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
        registry.ShootMissileInputFlag = false;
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
