/*
 * Each clip is built by its factory when its property is first read, and Lazy's default locking
 * lets only one thread build it.
 */
using Crashfield.Engine.Audio;
using Crashfield.Game.Services;

namespace Crashfield.Game.Combat;

/// <summary>The weapons' clips, synthesised once per process and shared.</summary>
public static class CombatSounds
{
    /// <summary>
    /// A factory that throws has its exception cached, so later reads throw it again.
    /// </summary>
    private static readonly Lazy<AudioClip> GunClip = new(GameClips.MachineGunShot);
    private static readonly Lazy<AudioClip> MissileClip = new(GameClips.MissileWhoosh);
    private static readonly Lazy<AudioClip> ExplosionClip = new(GameClips.Explosion);
    private static readonly Lazy<AudioClip> PickupClip = new(GameClips.PickupChime);

    public static AudioClip Gun => GunClip.Value;

    public static AudioClip Missile => MissileClip.Value;

    public static AudioClip Explosion => ExplosionClip.Value;

    public static AudioClip Pickup => PickupClip.Value;
}
