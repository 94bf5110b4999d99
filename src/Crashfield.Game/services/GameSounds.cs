using Crashfield.Engine.Audio;

namespace Crashfield.Game.Services;

/// <summary>
/// The clips of the sound manager and the music, made in code once per process (clips hold no engine
/// state, so every runtime can share them). Their samples go once the audio backend holds its own copy (or
/// needs none) and are made again from the same code if read: the music alone is 3 MiB.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> ClickClip = Clip(GameClips.Click);
    private static readonly Lazy<AudioClip> SuccessClip = Clip(GameClips.LevelComplete);
    private static readonly Lazy<AudioClip> FailClip = Clip(GameClips.LevelFailed);
    private static readonly Lazy<AudioClip> HitClip = Clip(GameClips.Explosion);
    private static readonly Lazy<AudioClip> CutSceneClip = Clip(GameClips.CutSceneTheme);
    private static readonly Lazy<AudioClip> MenuMusicClip = Clip(GameClips.MenuTheme);
    private static readonly Lazy<AudioClip> GameplayMusicClip = Clip(GameClips.BattleTheme);

    private static readonly Lazy<AudioClip> EngineClip = Clip(GameClips.EngineHum);
    private static readonly Lazy<AudioClip> GearClip = Clip(GameClips.GearShift);
    private static readonly Lazy<AudioClip> ImpactLightClip = Clip(GameClips.ImpactLight);
    private static readonly Lazy<AudioClip> ImpactMediumClip = Clip(GameClips.ImpactMedium);
    private static readonly Lazy<AudioClip> ImpactHeavyClip = Clip(GameClips.ImpactHeavy);
    private static readonly Lazy<AudioClip> GunClip = Clip(GameClips.MachineGunShot);
    private static readonly Lazy<AudioClip> MissileClip = Clip(GameClips.MissileWhoosh);
    private static readonly Lazy<AudioClip> RocketClip = Clip(GameClips.RocketLaunch);
    private static readonly Lazy<AudioClip> HealthClip = Clip(GameClips.HealthPickup);
    private static readonly Lazy<AudioClip> AmmoClip = Clip(GameClips.AmmoPickup);
    private static readonly Lazy<AudioClip> ChimeClip = Clip(GameClips.PickupChime);
    private static readonly Lazy<AudioClip> ShieldUpClip = Clip(GameClips.ShieldUp);
    private static readonly Lazy<AudioClip> ShieldDownClip = Clip(GameClips.ShieldDown);

    /// <summary>Relative speed of a collision, m/s, from which it sounds like a solid hit rather than a knock.</summary>
    public const float MediumImpactSpeed = 6f;

    /// <summary>Relative speed of a collision, m/s, from which it sounds like a crash.</summary>
    public const float HeavyImpactSpeed = 14f;

    private static Lazy<AudioClip> Clip(Func<AudioClip> make) => new(() => AudioClip.Remade(make));

    /// <summary>
    /// Makes every clip now instead of at first use (each piece of music takes tens of milliseconds): the desktop
    /// launch runs it on the thread pool while the window opens. Safe beside first uses on another thread: each clip
    /// is made once, and a use that comes first waits for it. One after another, in the order the boot scene and the
    /// menu want them, so only one clip's working buffers are alive at a time.
    /// </summary>
    public static void Prepare()
    {
        foreach (var clip in new[]
        {
            ClickClip, SuccessClip, FailClip, HitClip, MenuMusicClip, EngineClip, CutSceneClip, GameplayMusicClip, GearClip,
            ImpactLightClip, ImpactMediumClip, ImpactHeavyClip, GunClip, MissileClip, RocketClip, HealthClip, AmmoClip,
            ChimeClip, ShieldUpClip, ShieldDownClip,
        })
        {
            _ = clip.Value;
        }
    }

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip GearShift => GearClip.Value;

    public static AudioClip MachineGun => GunClip.Value;

    public static AudioClip Missile => MissileClip.Value;

    public static AudioClip Rocket => RocketClip.Value;

    public static AudioClip Explosion => HitClip.Value;

    public static AudioClip HealthPickup => HealthClip.Value;

    public static AudioClip AmmoPickup => AmmoClip.Value;

    /// <summary>The chime of an item picked up in the arena.</summary>
    public static AudioClip PickupChime => ChimeClip.Value;

    public static AudioClip ShieldUp => ShieldUpClip.Value;

    public static AudioClip ShieldDown => ShieldDownClip.Value;

    /// <summary>The collision sound for a hit at <paramref name="relativeSpeed"/> m/s: a knock, a solid hit or a crash.</summary>
    public static AudioClip Impact(float relativeSpeed) => relativeSpeed >= HeavyImpactSpeed ? ImpactHeavyClip.Value
        : relativeSpeed >= MediumImpactSpeed ? ImpactMediumClip.Value
        : ImpactLightClip.Value;

    public static AudioClip LevelSuccess => SuccessClip.Value;

    public static AudioClip LevelFail => FailClip.Value;

    public static AudioClip CutScene => CutSceneClip.Value;

    /// <summary>The engine loop every truck plays (pitched by its revs), made once.</summary>
    public static AudioClip EngineHum => EngineClip.Value;

    public static AudioClip MenuMusic => MenuMusicClip.Value;

    public static AudioClip GameplayMusic => GameplayMusicClip.Value;
}
