using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Weapons;

namespace Crashfield.Bench;

/// <summary>
/// Turns the first level into a steady brawl for measuring: the objective dialog closed, the level's own
/// groups stopped, eight opponents (rammers, gunners, missile trucks) around the player's truck, nobody
/// able to die, the player holding gun and missiles, and the shots in flight topped up to
/// <see cref="ProjectilesInFlight"/> every physics step.
/// </summary>
internal sealed class FightStager : Behaviour
{
    /// <summary>Opponents in the fight (8 by default).</summary>
    public static int Opponents { get; set; } = 8;

    /// <summary>Shots kept in flight (50 by default).</summary>
    public static int ProjectilesInFlight { get; set; } = 50;
    private const float Endless = 1e9f;

    private static readonly string[] Line =
    {
        TemplateCatalog.Rammer, TemplateCatalog.Gunner, TemplateCatalog.MissileTruck, TemplateCatalog.Rammer,
        TemplateCatalog.Gunner, TemplateCatalog.Rammer, TemplateCatalog.MissileTruck, TemplateCatalog.Gunner,
    };

    private readonly ProjectileSettings _stray = new() { Damage = 1, Speed = 120f, Lifetime = 1.2f, Glow = new Crashfield.Engine.Rendering.Color(1f, 0.4f, 0.3f) };
    private readonly List<GameObject> _trucks = new(16);
    private bool _staged;
    private int _next;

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

        GameobjectsContainers.BulletCount = 1_000_000;
        GameobjectsContainers.MissileCount = 1_000_000;
        Immortal(player);
        var centre = player.Transform.Position;
        for (int i = 0; i < Opponents; i++)
        {
            float angle = i * MathF.Tau / Opponents;
            var template = TemplateCatalog.Get(Line[i % Line.Length]);
            var at = centre + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 28f);
            at.Y = template.Transform.LocalPosition.Y;
            var truck = Instantiate(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
            Immortal(truck);
            registry.enemiesCarContainer.Add(truck);
            _trucks.Add(truck);
        }

        registry.ShootBulletInputFlag = true;
        registry.ShootMissileInputFlag = true;
    }

    protected override void FixedUpdate()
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
            if (shooter is not null && !shooter.IsAlive())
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
        if (truck.GetComponent<HealthScript>() is { } health)
        {
            health.startingHealth = Endless;
            health.currentHealth = Endless;
        }
    }
}
