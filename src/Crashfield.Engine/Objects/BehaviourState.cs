namespace Crashfield.Engine.Objects;

/// <summary>Where a behaviour stands in its life, kept by the engine; reset on every copy.</summary>
internal struct BehaviourState
{
    public bool Awoken;
    public bool Running;
    public bool Started;
    public bool StartQueued;
    public bool DestroyCalled;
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
}
