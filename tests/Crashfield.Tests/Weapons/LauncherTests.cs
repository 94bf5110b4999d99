/*
 * Checks firing rate, clip reloads and weapon selection on launchers in a headless host with 0.02
 * s frames. Helpers build a truck with a weapon controller and hang launchers below it; a frame is
 * run before the weapons are used. The timing tests then add a FireEveryStep probe, which pulls
 * the trigger each physics step and records when a shot went off, so the gaps between recorded
 * times show the launcher's own limits.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Weapons;

namespace Crashfield.Tests.Weapons;

public sealed class LauncherTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The controller sits on a child of the truck, so the root of a launcher below it is the
    /// truck, which the ownership check relies on.
    /// </summary>
    private static WeaponController Controller()
    {
        var truck = new GameObject("truck");
        return new GameObject("weapons", truck.Transform).AddComponent<WeaponController>();
    }

    /// <summary>
    /// Spread is zeroed so shots fly straight. A clip of 0 sets no limit that the rate test runs
    /// into: it still expects about ten shots in a second.
    /// </summary>
    private static WeaponLauncher Launcher(Transform parent, WeaponLauncherType type, float interval, int clip = 0, float reload = 1f)
    {
        var launcher = new GameObject($"{type}", parent).AddComponent<WeaponLauncher>();
        launcher.Type = type;
        launcher.FireInterval = interval;
        launcher.ClipSize = clip;
        launcher.ReloadTime = reload;
        launcher.Spread = 0f;
        return launcher;
    }

    [Fact]
    public void Launcher_FiresAtMostOncePerInterval_HoweverOftenItIsAsked()
    {
        var controller = Controller();
        var gun = Launcher(controller.Transform, WeaponLauncherType.MiniGun, 0.1f);
        _host.RunFrames(1);
        var shots = new List<float>();
        var probe = controller.GameObject.AddComponent<FireEveryStep>();
        probe.Launcher = gun;
        probe.Shots = shots;
        _host.RunSeconds(1f);

        // One second at 0.1 s per shot is ten shots, with one either way for where the first and
        // last fall.
        Assert.InRange(shots.Count, 9, 11);
        for (int i = 1; i < shots.Count; i++)
        {
            // The 1e-4 absorbs float rounding in the recorded times.
            Assert.True(shots[i] - shots[i - 1] >= 0.1f - 1e-4f, $"shots {shots[i - 1]} and {shots[i]}");
        }
    }

    [Fact]
    public void Clip_RunsDry_ReloadsForItsTime_ThenFiresAgain()
    {
        var controller = Controller();
        var gun = Launcher(controller.Transform, WeaponLauncherType.MiniGun, 0.02f, clip: 3, reload: 0.5f);
        _host.RunFrames(1);
        var shots = new List<float>();
        var probe = controller.GameObject.AddComponent<FireEveryStep>();
        probe.Launcher = gun;
        probe.Shots = shots;
        // At one shot per 0.02 s step the three rounds are gone in well under 0.1 s, so 0.3 s ends
        // in the middle of the 0.5 s reload.
        _host.RunSeconds(0.3f);
        Assert.Equal(3, shots.Count);
        Assert.True(gun.IsReloading);
        Assert.Equal(0, gun.AmmoInClip);
        // The next clip is in 0.5 s after the third shot, and goes just as fast.
        _host.RunSeconds(0.35f);
        Assert.Equal(6, shots.Count);
        // The probe asks once per step, so the first shot after the reload may come up to one step
        // late: 0.5 to 0.52 s.
        Assert.InRange(shots[3] - shots[2], 0.5f - 1e-4f, 0.52f + 1e-4f);
    }

    [Fact]
    public void LaunchWeapon_MakesTheLauncherCurrent_AndShotsBelongToTheTruck()
    {
        var controller = Controller();
        Launcher(controller.Transform, WeaponLauncherType.MiniGun, 0.1f);
        Launcher(controller.Transform, WeaponLauncherType.Missile, 0.5f);
        _host.RunFrames(1);
        var rule = new RecordingDamageRule();
        ProjectileSystem.Current.DamageRule = rule;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, -20);
        wall.AddComponent<Crashfield.Engine.Physics.BoxCollider>().Size = new Vector3(10, 10, 1);

        Assert.Equal(2, controller.Launchers.Length);
        Assert.True(controller.LaunchWeapon(1));
        Assert.Equal(1, controller.CurrentWeapon);
        // An index with no launcher behind it is refused with false.
        Assert.False(controller.LaunchWeapon(5));
        _host.RunSeconds(1f);
        Assert.Equal("truck", controller.Launchers[1].Transform.Root.GameObject.Name);
        // Hits and blasts are added up because either may be how the shot lands. The sum of one
        // also shows that the refused call fired nothing.
        Assert.True(rule.Hits.Count + rule.Blasts.Count == 1);
    }

    /// <summary>Asks its launcher to fire on every physics step and notes the times it did.</summary>
    private sealed class FireEveryStep : Behaviour
    {
        public WeaponLauncher? Launcher { get; set; }

        public List<float>? Shots { get; set; }

        protected override void FixedUpdate()
        {
            // Launcher and Shots must be set before the next physics step, as neither is checked
            // for null. Refused shots are not recorded.
            if (Launcher!.Shoot())
            {
                Shots!.Add(Time.CurrentTime);
            }
        }
    }
}
