using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Weapons;

/// <summary>
/// A turret that aims its own <see cref="WeaponController"/> and fires without a driver. Each frame:
/// without a target it eases back to its resting orientation and asks <see cref="Rules"/> for one (then
/// takes one of its launchers at random); with one it eases towards it (by <see cref="TurnRate"/> × the
/// frame time) and fires the chosen launcher when the rules and the firing mode allow, until the rules'
/// hold time since the pick has passed. Launchers' own intervals and clips apply.
/// </summary>
public sealed class AutoTurret : Behaviour, IReusable
{
    [NonCloned]
    private Quaternion _rest = Quaternion.Identity;

    [NonCloned]
    private float _pickedAt;

    /// <summary>Tags of what it shoots at; the first one decides how the game's rules treat it.</summary>
    public string[] TargetTags { get; set; } = { "Enemy" };

    /// <summary>Targets farther than this are not picked, metres.</summary>
    public float Range { get; set; } = 1000f;

    public TurretFiringMode FiringMode { get; set; } = TurretFiringMode.FacingCone;

    public bool AutomaticFiring { get; set; } = true;

    /// <summary>In <see cref="TurretFiringMode.FacingCone"/>, fires when the cosine to the target exceeds this.</summary>
    public float FacingCosine { get; set; } = 0.9f;

    /// <summary>Turning: the rotation moves this fraction of the way per second.</summary>
    public float TurnRate { get; set; } = 3f;

    /// <summary>The weapons it fires; its own or its children's first controller when none.</summary>
    public WeaponController? Weapons { get; set; }

    /// <summary>The game's target and firing rules; without them the turret stays idle.</summary>
    public ITurretRules? Rules { get; set; }

    /// <summary>What it aims at now.</summary>
    [field: NonCloned]
    public Transform? Target { get; private set; }

    /// <summary>Index of the launcher it fires at the present target.</summary>
    [field: NonCloned]
    public int LauncherIndex { get; private set; }

    /// <summary>Back in play from a pool: no target, facing its resting way.</summary>
    void IReusable.Reuse()
    {
        Target = null;
        if (Stage != LifeStage.Created)
        {
            Transform.LocalRotation = _rest;
        }
    }

    protected override void Awake()
    {
        _rest = Transform.LocalRotation;
        if (!Weapons.IsAlive())
        {
            Weapons = GetComponentInChildren<WeaponController>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        if (Rules is not { } rules)
        {
            return;
        }

        float now = Time.CurrentTime;
        if (Target is not null && (!Target.IsAlive() || !rules.KeepTarget(this, Target) || now - _pickedAt >= rules.TargetHoldSeconds(this)))
        {
            Target = null;
            return;
        }

        if (Target is null)
        {
            TurnTowards(_rest);
            if (rules.PickTarget(this) is { } picked)
            {
                Target = picked;
                _pickedAt = now;
                int launchers = Weapons.IsAlive() ? Weapons.Launchers.Length : 0;
                LauncherIndex = launchers > 0 ? GameRandom.Range(0, launchers) : 0;
            }

            return;
        }

        var toTarget = Target.Position - Transform.Position;
        if (rules.TrackTarget(this, Target) && toTarget.LengthSquared() > 1e-6f)
        {
            var parent = Transform.Parent;
            var world = Mathx.LookRotation(toTarget);
            TurnTowards(parent is null ? world : Quaternion.Inverse(parent.Rotation) * world);
        }
        else
        {
            TurnTowards(_rest);
        }

        if (!Weapons.IsAlive() || !rules.MayFire(this, Target))
        {
            return;
        }

        bool fire = FiringMode == TurretFiringMode.FacingCone
            ? toTarget.LengthSquared() > 1e-6f && Vector3.Dot(Transform.Forward, Vector3.Normalize(toTarget)) > FacingCosine
            : AutomaticFiring;
        if (fire)
        {
            Weapons.LaunchWeapon(LauncherIndex);
        }
    }

    private void TurnTowards(Quaternion local) =>
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, local, Math.Clamp(TurnRate * Time.DeltaTime, 0f, 1f));
}
