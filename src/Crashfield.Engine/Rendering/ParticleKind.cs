namespace Crashfield.Engine.Rendering;

/// <summary>Ready-made particle looks; <see cref="Custom"/> leaves the settings as they are.</summary>
public enum ParticleKind
{
    Custom,
    Smoke,
    Explosion,
    MuzzleFlash,
    Sparks,
}
