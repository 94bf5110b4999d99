using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Game.Combat;
using Crashfield.Game.Content.Arenas;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Play;

/// <summary>
/// A computer player for scripted runs and the balance report, playing as a decent player would: closes
/// the objective dialog, takes the wheel of the player's truck (the computer driver hunts the nearest
/// opponent, so it rams), fires the gun, the missiles and the rockets only when the shot leads its
/// target and would hit, fetches ammunition when it runs low and no one is close, raises the shield when
/// it is hit, runs the course on a race level, and asks the game to quit a little after the level is
/// decided. Lives across scene loads.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Farthest opponent the gun is fired at, metres.</summary>
    public const float FireRange = 45f;

    /// <summary>Missiles are fired at opponents between these distances, metres (closer, the blast would reach the truck; farther, they miss).</summary>
    public const float MissileMinRange = 9f;

    public const float MissileRange = 40f;

    /// <summary>Nearest and farthest opponent a rocket is launched at, metres (it leaves from the front bumper).</summary>
    public const float RocketMinRange = 6f;

    public const float RocketRange = 50f;

    /// <summary>Game seconds between two rockets.</summary>
    public const float RocketInterval = 1.5f;

    /// <summary>Speeds of the rounds, m/s: the gun's tracer, a missile and a rocket (where the aim leads to).</summary>
    public const float BulletSpeed = 170f;

    public const float MissileSpeed = 48f;

    public const float RocketSpeed = 80f;

    /// <summary>How far off a truck's centre a shot may pass and still hit it, metres (half its width; a rocket's burst reaches farther).</summary>
    public const float HitHalfWidth = 1.3f;

    public const float RocketHalfWidth = 2f;

    /// <summary>Below these counts the autopilot fetches ammunition, when a pickup is in reach and no opponent close.</summary>
    public const int LowBullets = 5;

    public const int LowMissiles = 2;

    /// <summary>Farthest pickup worth a detour, and the nearest opponent that rules one out, metres.</summary>
    public const float PickupReach = 70f;

    public const float ThreatDistance = 18f;

    /// <summary>Game seconds between two looks round the arena for pickups (they appear when wrecks drop them).</summary>
    public const float PickupScanSeconds = 1f;

    /// <summary>
    /// An opponent this close, metres, while the truck crawls below <see cref="PinnedKmh"/> for
    /// <see cref="PinnedSeconds"/> and loses health, pins it (pushed at a crawl, a truck takes five times
    /// the pusher's speed as damage): it breaks away for <see cref="BreakAwaySeconds"/> to a point
    /// <see cref="BreakAwayDistance"/> off, then comes again, at most once every <see cref="BreakAwayEvery"/> seconds
    /// (a rammer that follows is better rammed back than run from).
    /// </summary>
    public const float PinnedDistance = 10f;

    public const float PinnedKmh = 12f;

    public const float PinnedSeconds = 0.6f;

    public const float BreakAwaySeconds = 2.5f;

    public const float BreakAwayDistance = 35f;

    public const float BreakAwayEvery = 8f;

    /// <summary>Real seconds to wait after the outcome before quitting (the dialog gets a few frames on screen).</summary>
    public float quitAfterOutcome = 1.5f;

    /// <summary>Game seconds in a level after which the run gives up and quits.</summary>
    public float giveUpAfter = 600f;

    private readonly List<AmmoPickUp> _pickups = new();
    private AiTruckDriver? _driver;
    private RaceLevelEnd? _finish;
    private float _decidedAt = -1f;
    private float _inLevel;
    private float _nextRocket;
    private float _nextPickupScan;
    private float _lastHealth = float.NaN;
    private float _pinnedFor;
    private float _healthWhenPinned;
    private float _breakAwayUntil;
    private Vector3 _breakAwayTo;
    private float _arenaHalfSize;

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
            _lastHealth = float.NaN;
            _nextPickupScan = 0f;
            _breakAwayUntil = -BreakAwayEvery;
            _arenaHalfSize = FindObjectOfType<ArenaLayout>()?.HalfSize ?? 60f;
        }

        if (_driver is null)
        {
            return;
        }

        Shoot(registry, player);
        Guard(player);
        var position = player.Transform.Position;
        var target = Nearest(registry, position, out float nearest);
        if (BreakAway(player, target, nearest))
        {
            Head(_breakAwayTo);
        }
        else if (Racing() is Vector3 checkpoint)
        {
            // Round the course first; whatever comes into the sights on the way gets shot.
            Head(checkpoint);
        }
        else if (nearest > ThreatDistance && AmmunitionToFetch(position) is { } pickup)
        {
            Head(pickup);
        }
        else if (target is not null)
        {
            _driver.PursuitTarget = target;
        }
        else
        {
            // Nothing to chase yet: wait in the middle of the arena, where the groups come.
            Head(Vector3.Zero);
        }
    }

    /// <summary>True while the truck breaks away from an opponent that pinned it.</summary>
    private bool BreakAway(GameObject player, Transform? threat, float distance)
    {
        float speed = player.GetComponent<TruckController>()?.SpeedKmh ?? 0f;
        bool pinned = threat is not null && distance < PinnedDistance && speed < PinnedKmh;
        _pinnedFor = pinned ? _pinnedFor + Time.DeltaTime : 0f;
        _healthWhenPinned = pinned && _pinnedFor <= Time.DeltaTime ? _lastHealth : _healthWhenPinned;
        if (threat is not null && _pinnedFor >= PinnedSeconds && _lastHealth < _healthWhenPinned && Time.CurrentTime >= _breakAwayUntil + BreakAwayEvery)
        {
            _pinnedFor = 0f;
            _breakAwayUntil = Time.CurrentTime + BreakAwaySeconds;
            var position = player.Transform.Position;
            var away = position - threat.Position;
            away.Y = 0f;
            var to = position + (Mathx.NormalizeSafe(away, player.Transform.Forward) * BreakAwayDistance);
            float limit = _arenaHalfSize - 10f;
            _breakAwayTo = new Vector3(Math.Clamp(to.X, -limit, limit), position.Y, Math.Clamp(to.Z, -limit, limit));
        }

        return Time.CurrentTime < _breakAwayUntil;
    }

    private void Head(Vector3 point)
    {
        _driver!.PursuitTarget = null;
        _driver.SetDestination(point);
    }

    /// <summary>
    /// The next marker of the race course while the race is still open; null on a level without a race or
    /// once an opponent has finished (crossing the line then loses, so the kills are the way left).
    /// </summary>
    private Vector3? Racing() => _finish.IsAlive() && _finish.PlayerNum == 0 ? _finish.PlayerGoal : null;

    /// <summary>
    /// Each weapon fires only when its round, led for the opponent's motion, would pass within a truck's
    /// half width of it: the few bullets and missiles go on hits, the rockets (which never run out) on
    /// every good chance.
    /// </summary>
    private void Shoot(GameobjectsContainers registry, GameObject player)
    {
        bool gun = false;
        bool missile = false;
        bool rocket = false;
        var forward = player.Transform.Forward;
        var own = player.GetComponent<Rigidbody>() is { } body ? body.Velocity : Vector3.Zero;
        foreach (var opponent in registry.enemiesCarContainer)
        {
            if (!Live(opponent))
            {
                continue;
            }

            var to = opponent.Transform.Position - player.Transform.Position;
            var velocity = (opponent.GetComponent<Rigidbody>() is { } theirs ? theirs.Velocity : Vector3.Zero) - own;
            gun |= AutopilotAim.OnTarget(forward, AutopilotAim.Lead(to, velocity, BulletSpeed), HitHalfWidth, 0f, FireRange);
            missile |= AutopilotAim.OnTarget(forward, AutopilotAim.Lead(to, velocity, MissileSpeed), HitHalfWidth, MissileMinRange, MissileRange);
            rocket |= AutopilotAim.OnTarget(forward, AutopilotAim.Lead(to, velocity, RocketSpeed), RocketHalfWidth, RocketMinRange, RocketRange);
        }

        registry.ShootBulletInputFlag = gun && GameobjectsContainers.BulletCount > 0;
        registry.ShootMissileInputFlag = missile && GameobjectsContainers.MissileCount > 0;
        if (rocket && Time.CurrentTime >= _nextRocket)
        {
            _nextRocket = Time.CurrentTime + RocketInterval;
            player.SendMessage("FireRocket", null, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>Raises the shield whenever the truck takes a hit and the shield is down.</summary>
    private void Guard(GameObject player)
    {
        if (player.GetComponent<IVehicleHealth>() is not { } health)
        {
            return;
        }

        bool hit = health.CurrentHealth < _lastHealth;
        _lastHealth = health.CurrentHealth;
        if (hit && player.GetComponentInChildren<ShieldController>(includeInactive: true) is { } shield && !shield.GameObject.ActiveSelf)
        {
            player.SendMessage("ActiveShield", null, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>The nearest ammunition pickup still lying in reach when the gun or the pods run low; null otherwise.</summary>
    private Vector3? AmmunitionToFetch(Vector3 from)
    {
        bool bullets = GameobjectsContainers.BulletCount < LowBullets;
        bool missiles = GameobjectsContainers.MissileCount < LowMissiles;
        if (!bullets && !missiles)
        {
            return null;
        }

        if (Time.CurrentTime >= _nextPickupScan)
        {
            _nextPickupScan = Time.CurrentTime + PickupScanSeconds;
            FindObjectsOfType(_pickups);
        }

        Vector3? best = null;
        float bestDistance = PickupReach;
        foreach (var pickup in _pickups)
        {
            if (!pickup.IsAlive() || !pickup.GameObject.ActiveInHierarchy || !(pickup is BulletPickUp ? bullets : pickup is RocketPickUp && missiles))
            {
                continue;
            }

            float d = Vector3.Distance(pickup.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = pickup.Transform.Position;
            }
        }

        return best;
    }

    private static bool Live(GameObject opponent) =>
        opponent.IsAlive() && opponent.GetComponent<TruckController>() is { CanControl: true, Enabled: true };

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

    private static Transform? Nearest(GameobjectsContainers registry, Vector3 from, out float distance)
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

        distance = MathF.Sqrt(bestDistance);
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
