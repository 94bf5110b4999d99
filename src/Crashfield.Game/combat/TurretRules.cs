using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Core;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Combat;

/// <summary>
/// The game's rules for automatic turrets: aim at the nearest truck carrying a target tag within range;
/// drop a target without a visible model; a turret hunting the player tracks it always, one hunting
/// opponents only while the opponent is on screen (and fires only then); forget the target 3 s after the pick.
/// </summary>
public sealed class TurretRules : ITurretRules
{
    public const float HoldSeconds = 3f;

    // Targets seen most recently and the renderer that shows each: every turret asks every frame.
    private const int ModelCacheSize = 64;

    // Sized for the whole cache at once, so a turret picking its first targets in play grows nothing.
    private readonly Dictionary<Transform, MeshRenderer> _models = new(ModelCacheSize, ReferenceEqualityComparer.Instance);

    static TurretRules() => ProcessStatics.Register(static () => Instance._models.Clear());

    public static TurretRules Instance { get; } = new();

    public Transform? PickTarget(AutoTurret turret)
    {
        Transform? best = null;
        float bestDistance = turret.Range;
        var from = turret.Transform.Position;
        foreach (var tag in turret.TargetTags)
        {
            if (tag == Constant.Playertag)
            {
                // The registry knows the player's truck: no scene search.
                Consider(GameobjectsContainers.Instance?.playerObject, from, ref best, ref bestDistance);
                continue;
            }

            var registry = GameobjectsContainers.Instance;
            if (tag == Constant.Enemytag && registry is not null)
            {
                foreach (var opponent in registry.enemiesCarContainer)
                {
                    Consider(opponent, from, ref best, ref bestDistance);
                }

                continue;
            }

            foreach (var candidate in GameObject.FindGameObjectsWithTag(tag))
            {
                Consider(candidate, from, ref best, ref bestDistance);
            }
        }

        return best;
    }

    public bool KeepTarget(AutoTurret turret, Transform target) => Model(target) is not null;

    public bool TrackTarget(AutoTurret turret, Transform target) => HuntsPlayer(turret) || OnScreen(target);

    public bool MayFire(AutoTurret turret, Transform target) => HuntsPlayer(turret) || OnScreen(target);

    public float TargetHoldSeconds(AutoTurret turret) => HoldSeconds;

    private static void Consider(GameObject? candidate, Vector3 from, ref Transform? best, ref float bestDistance)
    {
        if (!candidate.IsAlive() || candidate.IsTemplate || !candidate.ActiveInHierarchy || candidate.GetComponent<TruckController>() is null)
        {
            return;
        }

        float distance = Vector3.Distance(from, candidate.Transform.Position);
        if (distance < bestDistance)
        {
            bestDistance = distance;
            best = candidate.Transform;
        }
    }

    private static bool HuntsPlayer(AutoTurret turret) => turret.TargetTags.Length > 0 && turret.TargetTags[0] == Constant.Playertag;

    private bool OnScreen(Transform target) => Model(target) is { IsVisible: true };

    /// <summary>The target's first shown mesh renderer, remembered while it stays alive and shown (no hierarchy walk per frame).</summary>
    private MeshRenderer? Model(Transform target)
    {
        if (_models.TryGetValue(target, out var known) && known.IsAlive() && known.GameObject.ActiveInHierarchy)
        {
            return known;
        }

        var model = target.GetComponentInChildren<MeshRenderer>();
        if (model is null)
        {
            _models.Remove(target);
            return null;
        }

        if (_models.Count >= ModelCacheSize && !_models.ContainsKey(target))
        {
            _models.Clear();
        }

        _models[target] = model;
        return model;
    }
}
