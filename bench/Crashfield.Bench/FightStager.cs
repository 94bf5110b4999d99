using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Engine.Timing;
using Crashfield.Weapons;

namespace Crashfield.Bench;

/// <summary>
/// Turns the first level into a steady brawl for measuring: the objective dialog closed, the level's own
/// groups stopped, eight opponents (rammers, gunners, missile trucks) around the player's truck, the player
/// holding gun and missiles, and the shots in flight topped up to <see cref="ProjectilesInFlight"/> before
/// every physics step and again after the frame's steps (so that many are always flying). Nobody dies of
/// the shots; with <see cref="KillEvery"/> set, every so many seconds one opponent is killed outright (wreck,
/// kill, reward) and a fresh one of its kind takes the field once the wreck is cleared, from the scene's pool
/// as the groups spawn them.
/// </summary>
internal sealed class FightStager : Behaviour
{
    /// <summary>Opponents in the fight (8 by default).</summary>
    public static int Opponents { get; set; } = 8;

    /// <summary>Shots kept in flight (50 by default).</summary>
    public static int ProjectilesInFlight { get; set; } = 50;

    /// <summary>Seconds between two opponent deaths (0 or less, the default: nobody dies).</summary>
    public static float KillEvery { get; set; }
    private const float Endless = 1e9f;

    // Ammunition is topped up to a count a player could hold, so the HUD shows counts as in play.
    private const int AmmoHeld = 900;
    private const int AmmoLow = 500;

    // Rewards built ahead per kind, as a level with this many kills to make would.
    private const int RewardsAhead = 16;

    private static readonly string[] Line =
    {
        TemplateCatalog.Rammer, TemplateCatalog.Gunner, TemplateCatalog.MissileTruck, TemplateCatalog.Rammer,
        TemplateCatalog.Gunner, TemplateCatalog.Rammer, TemplateCatalog.MissileTruck, TemplateCatalog.Gunner,
    };

    private readonly ProjectileSettings _stray = new() { Damage = 1, Speed = 120f, Lifetime = 1.2f, Glow = new Crashfield.Engine.Rendering.Color(1f, 0.4f, 0.3f) };
    private readonly List<GameObject> _trucks = new(16);
    private readonly List<string> _kinds = new(16);
    private bool _staged;
    private int _next;
    private int _victim;
    private float _nextKill;

    protected override void Update()
    {
        if (_staged)
        {
            return;
        }

        var registry = GameobjectsContainers.Instance;
        var player = registry?.playerObject;
        if (registry is null || !player.IsAlive() || player.IsTemplate)
        {
            return;
        }

        _staged = true;
        GamePlayHud.Instance?.CloseObjectiveDialog();
        foreach (var group in FindObjectsOfType<AIGroup>())
        {
            group.m_EnableSpawning = false;
        }

        TopUpAmmunition();
        registry.totalEnimiesToKill = int.MaxValue;
        Immortal(player);
        var pool = TemplatePool.Current;
        foreach (var reward in registry.rewardsOnKill)
        {
            while (pool.CountOf(reward) < RewardsAhead)
            {
                pool.Prewarm(reward);
            }
        }

        for (int i = 0; i < Opponents; i++)
        {
            _kinds.Add(Line[i % Line.Length]);
            _trucks.Add(Spawn(i));
        }

        // One spare of each kind for the wreck that waits to be cleared.
        foreach (var kind in _kinds.Distinct())
        {
            pool.Prewarm(TemplateCatalog.Get(kind)).GetComponent<EnemyDamage>()?.DamageInit();
        }

        registry.ShootBulletInputFlag = true;
        registry.ShootMissileInputFlag = true;
        // The first kill comes at once, so its one-time costs (the first wreck of a copy, the first message
        // lookups) fall in the warm-up rather than in the measured frames.
        _nextKill = Time.CurrentTime + MathF.Min(KillEvery, 0.5f);
    }

    protected override void LateUpdate()
    {
        if (!_staged)
        {
            return;
        }

        TopUp();
        TopUpAmmunition();
        for (int i = 0; i < _trucks.Count; i++)
        {
            // A wreck back in the pool: the next of its kind comes out.
            if (!_trucks[i].ActiveInHierarchy)
            {
                _trucks[i] = Spawn(i);
            }
        }

        if (KillEvery > 0f && _trucks.Count > 0 && Time.CurrentTime >= _nextKill)
        {
            _nextKill = Time.CurrentTime + KillEvery;
            var health = _trucks[_victim++ % _trucks.Count].GetComponent<HealthScript>();
            health?.Damage(health.currentHealth + 1f);
        }
    }

    private static void TopUpAmmunition()
    {
        if (GameobjectsContainers.BulletCount < AmmoLow)
        {
            GameobjectsContainers.BulletCount = AmmoHeld;
        }

        if (GameobjectsContainers.MissileCount < AmmoLow)
        {
            GameobjectsContainers.MissileCount = AmmoHeld;
        }
    }

    private GameObject Spawn(int slot)
    {
        var player = GameobjectsContainers.Instance!.playerObject!;
        float angle = slot * MathF.Tau / Opponents;
        var template = TemplateCatalog.Get(_kinds[slot]);
        var at = player.Transform.Position + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 28f);
        at.Y = template.Transform.LocalPosition.Y;
        var truck = TemplatePool.Current.Take(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
        Immortal(truck);
        GameobjectsContainers.Instance.enemiesCarContainer.Add(truck);
        return truck;
    }

    protected override void FixedUpdate() => TopUp();

    private void TopUp()
    {
        var player = GameobjectsContainers.Instance?.playerObject;
        if (!_staged || !player.IsAlive())
        {
            return;
        }

        var projectiles = ProjectileSystem.Current;
        for (int guard = 0; projectiles.ActiveCount < ProjectilesInFlight && guard < ProjectilesInFlight; guard++)
        {
            // Without opponents the shots come from a ring of points round the player.
            var shooter = _trucks.Count > 0 ? _trucks[_next % _trucks.Count] : null;
            float angle = _next++ * 2.4f;
            if (shooter is not null && !shooter.ActiveInHierarchy)
            {
                continue;
            }

            var from = shooter is not null
                ? shooter.Transform.Position + new Vector3(0f, 2f, 0f)
                : player.Transform.Position + new Vector3(MathF.Cos(angle) * 60f, 2f, MathF.Sin(angle) * 60f);
            var aim = player.Transform.Position + new Vector3(GameRandom.Range(-6f, 6f), 0.5f, GameRandom.Range(-6f, 6f)) - from;
            projectiles.Fire(_stray, from, aim, shooter);
        }
    }

    private static void Immortal(GameObject truck)
    {
        if (truck.GetComponent<HealthScript>() is { } health && health.startingHealth < Endless)
        {
            health.startingHealth = Endless;
            health.currentHealth = Endless;
        }
    }
}
