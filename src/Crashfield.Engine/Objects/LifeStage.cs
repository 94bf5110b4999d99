namespace Crashfield.Engine.Objects;

/// <summary>Where a behaviour stands in its life; the engine moves it forward, one stage at a time.</summary>
public enum LifeStage
{
    /// <summary>Added, Awake not yet run (its object inactive, or a scene builder still running).</summary>
    Created,

    /// <summary>Awake has run; not enabled, never started.</summary>
    Awoken,

    /// <summary>OnEnable has run; Start comes before its next frame.</summary>
    Enabled,

    /// <summary>Started and running: in the per-frame lists.</summary>
    Started,

    /// <summary>Started once, now disabled or inactive; enabling it again does not run Start again.</summary>
    Disabled,

    /// <summary>OnDestroy has run (or is running).</summary>
    Destroyed,
}
