using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Combat;

/// <summary>
/// The game's two rules inside the player's truck controller: the ramming damage in its collision hook
/// and the firing step (<see cref="CheckShootingInput"/>) in its physics-step hook, which turns the HUD's
/// fire flags into launcher shots while the stored ammunition lasts.
/// </summary>
public sealed class PlayerTruckRules : Behaviour
{
    /// <summary>Speed from which the player counts as ramming rather than being rammed, km/h.</summary>
    public const float RammingSpeedKmh = 5f;

    /// <summary>The first weapon controller in the truck's children; looked up again whenever it is missing.</summary>
    public WeaponController? weaponController;

    /// <summary>Game time of the last machine-gun shot started by the firing step.</summary>
    public float bulletLastTimeShoot;

    /// <summary>Game time of the last missile shot started by the firing step.</summary>
    public float missileLastTimeShoot;

    /// <summary>The missile step's log line is composed here: it is logged on every missile shot.</summary>
    private static readonly char[] MissileLine = new char[64];

    [NonCloned]
    private TruckController? _truck;

    protected override void Awake()
    {
        _truck = GetComponent<TruckController>();
        if (_truck is not null)
        {
            _truck.CollisionHook += OnTruckCollision;
            _truck.PhysicsStepHook += OnPhysicsStep;
        }
    }

    protected override void OnDestroy()
    {
        if (_truck is not null)
        {
            _truck.CollisionHook -= OnTruckCollision;
            _truck.PhysicsStepHook -= OnPhysicsStep;
        }
    }

    /// <summary>
    /// Damage of a collision between the player's truck and an opponent: ramming at
    /// <see cref="RammingSpeedKmh"/> or more costs the opponent 2 × and the player 1 × the player's speed (m/s);
    /// slower, the opponent loses 2.5 × and the player 5 × the opponent's speed (m/s).
    /// </summary>
    public static (float Opponent, float Player) RamDamage(float playerSpeedKmh, float playerSpeed, float opponentSpeed) =>
        playerSpeedKmh >= RammingSpeedKmh ? (2f * playerSpeed, playerSpeed) : (2.5f * opponentSpeed, 5f * opponentSpeed);

    /// <summary>The firing step, once per physics step of the player's truck.</summary>
    public void CheckShootingInput()
    {
        if (!weaponController.IsAlive())
        {
            weaponController = GetComponentInChildren<WeaponController>(includeInactive: true);
        }

        if (!CompareTag(Constant.Playertag) || weaponController is null || GameobjectsContainers.Instance is not { } registry)
        {
            return;
        }

        float now = Time.CurrentTime;
        var launchers = weaponController.Launchers;
        if (registry.ShootBulletInputFlag)
        {
            for (int i = 0; i < launchers.Length; i++)
            {
                var launcher = launchers[i];
                if (launcher.Type != WeaponLauncherType.MiniGun || !Ready(launcher, bulletLastTimeShoot, now))
                {
                    continue;
                }

                if (GameobjectsContainers.BulletCount >= 1)
                {
                    bulletLastTimeShoot = now;
                    weaponController.LaunchWeapon(i);
                    GameobjectsContainers.BulletCount--;
                }
                else
                {
                    registry.ShootBulletInputFlag = false;
                    registry.bulletShootingButton?.SetActive(false);
                    registry.Player_PickUp_Component?.bulletShooterObject?.SetActive(false);
                }
            }
        }

        if (registry.ShootMissileInputFlag)
        {
            for (int i = 0; i < launchers.Length; i++)
            {
                var launcher = launchers[i];
                if (launcher.Type != WeaponLauncherType.Missile || !Ready(launcher, missileLastTimeShoot, now))
                {
                    continue;
                }

                MissileLine.AsSpan().TryWrite($"Missile Count : {GameobjectsContainers.MissileCount} Reloading : {launcher.IsReloading}", out int length);
                Log.Error(MissileLine.AsSpan(0, length));
                if (GameobjectsContainers.MissileCount >= 1)
                {
                    weaponController.LaunchWeapon(i);
                    missileLastTimeShoot = now;
                    GameobjectsContainers.MissileCount--;
                }
                else
                {
                    registry.ShootMissileInputFlag = false;
                    registry.missileShootingButton?.SetActive(false);
                    registry.Player_PickUp_Component?.missileShooterObject?.SetActive(false);
                }
            }
        }
    }

    private static bool Ready(WeaponLauncher launcher, float typeLastShot, float now) =>
        now > typeLastShot + launcher.FireInterval && now > launcher.LastShotTime + launcher.FireInterval && !launcher.IsReloading;

    private void OnPhysicsStep(float dt) => CheckShootingInput();

    private void OnTruckCollision(Collision collision, float speedKmh)
    {
        if (!CompareTag(Constant.Playertag))
        {
            return;
        }

        var other = collision.GameObject;
        if (!other.CompareTag(Constant.Enemytag))
        {
            return;
        }

        float playerSpeed = _truck?.Body?.Velocity.Length() ?? 0f;
        float opponentSpeed = collision.Rigidbody?.Velocity.Length() ?? 0f;
        var (toOpponent, toPlayer) = RamDamage(speedKmh, playerSpeed, opponentSpeed);
        other.GetComponent<HealthScript>()?.Damage(toOpponent);
        GetComponent<HealthScript>()?.Damage(toPlayer);
    }
}
