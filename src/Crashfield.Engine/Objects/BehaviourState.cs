namespace Crashfield.Engine.Objects;

/// <summary>Where a behaviour stands in its life and where it sits in the per-frame lists, kept by the engine; reset on every copy.</summary>
internal struct BehaviourState
{
    public LifeStage Stage;
    public int UpdateSlot;
    public int FixedUpdateSlot;
    public int LateUpdateSlot;
    public int GuiSlot;

    public static BehaviourState Fresh => new()
    {
        UpdateSlot = -1,
        FixedUpdateSlot = -1,
        LateUpdateSlot = -1,
        GuiSlot = -1,
    };

    public readonly bool Awoken => Stage != LifeStage.Created;

    /// <summary>Enabled and active: between OnEnable and OnDisable.</summary>
    public readonly bool Running => Stage is LifeStage.Enabled or LifeStage.Started;

    public readonly bool Started => Stage is LifeStage.Started or LifeStage.Disabled;
}
