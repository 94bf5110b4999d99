/*
 * Plays one staged combat moment, picked by the shot name, in a scene that CombatShowcase builds.
 * Start switches off whatever drives the two trucks; from then on Update compares the frame count
 * with the shot's cue and fires, hurts, dents or shields. The builder assigns the shot and both
 * trucks after adding the component, and Update does nothing while either truck is null. A flag
 * keeps one-off cues from repeating on later frames.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Combat;
using Crashfield.Game.Opponents;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Content;

/// <summary>Stages one moment of a <see cref="CombatShowcase"/> scene: holds both trucks still and fires, hurts or dents on cue.</summary>
public sealed class CombatShowcaseDirector : Behaviour
{
    public string shot = "tracers";
    public GameObject? player;
    public GameObject? opponent;

    private bool _done;

    protected override void Start()
    {
        // Nobody drives: the trucks stand where they were put.
        foreach (var truck in new[] { player, opponent })
        {
            if (truck?.GetComponent<AiTruckDriver>() is { } driver)
            {
                driver.Enabled = false;
            }

            if (truck?.GetComponent<PlayerTruckInput>() is { } input)
            {
                input.Enabled = false;
            }
        }
    }

    // Cued by frame, not by time: the screenshot is taken at a frame (CI takes it at frame 50).
    protected override void Update()
    {
        if (player is null || opponent is null)
        {
            return;
        }

        int t = Time.FrameCount;
        var weapons = player.GetComponentInChildren<WeaponController>();
        switch (shot)
        {
            case "tracers" when t > 20 && weapons is not null:
                // The done flag plays no part here, so the launch is asked for again on each frame
                // from 21 on.
                weapons.LaunchWeapon(IndexOf(weapons, WeaponLauncherType.MiniGun));
                break;
            case "missile" when t > 38 && !_done && weapons is not null:
                // The flag takes the launch's own result, so a launch that returns false is tried
                // again on the next frame.
                _done = weapons.LaunchWeapon(IndexOf(weapons, WeaponLauncherType.Missile));
                break;
            case "explosion" when t > 45 && !_done:
                _done = true;
                // Damage 0 with force 6000 asks for a push without a health loss. The cue falls on
                // frame 46, four frames before the screenshot.
                var blast = new ProjectileSettings { Explosive = true, Damage = 0, ExplosionForce = 6000f };
                ProjectileSystem.Current.Burst(blast, null, null, opponent.Transform.Position + new Vector3(0f, 1f, 4f), Vector3.UnitY);
                break;
            case "smoke" when t > 5 && !_done:
                _done = true;
                var smoking = opponent.GetComponent<HealthScript>()!;
                // The hit scales with the truck: a starting health of 100 gives a hit of 60.
                smoking.Damage(smoking.startingHealth * 0.6f);
                break;
            case "wreck" when t > 5 && !_done:
                _done = true;
                opponent.GetComponent<HealthScript>()!.Damage(10_000f);
                break;
            case "dents" when t > 5 && !_done:
                _done = true;
                Dent(opponent);
                break;
            case "shield" when t > 5 && !_done:
                _done = true;
                player.GetComponent<CarController>()!.ActiveShield();
                break;
        }
    }

    /// <summary>
    /// FindIndex gives -1 when no launcher has the type; Max turns that into 0, so the first
    /// launcher is used instead.
    /// </summary>
    private static int IndexOf(WeaponController weapons, WeaponLauncherType type) =>
        Math.Max(0, Array.FindIndex(weapons.Launchers, l => l.Type == type));

    /// <summary>Three hard side impacts along the body facing the camera.</summary>
    private static void Dent(GameObject truck)
    {
        var dents = truck.GetComponent<EnemyDamage>()!;
        // The side facing the camera.
        var side = -truck.Transform.Right;
        foreach (float along in new[] { -1.6f, -0.2f, 1.4f })
        {
            var point = truck.Transform.Position + (side * 1.15f) + (truck.Transform.Forward * along) + new Vector3(0f, 0.75f, 0f);
            for (int hit = 0; hit < 3; hit++)
            {
                // The impact points inward, against the outward normal; three points struck three
                // times make nine calls.
                dents.Dent(-side * 18f, side, new[] { point });
            }
        }
    }
}
