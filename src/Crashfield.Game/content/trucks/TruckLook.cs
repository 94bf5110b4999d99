namespace Crashfield.Game.Content.Trucks;

/// <summary>The silhouette of a truck's body.</summary>
public enum TruckBodyStyle
{
    /// <summary>Hood, cab and an open bed: the classic monster truck.</summary>
    Pickup,

    /// <summary>Long low hood, small fastback cab and a rear spoiler.</summary>
    Muscle,

    /// <summary>An open tube-frame buggy: seat, engine block and a full cage, no panels.</summary>
    Buggy,

    /// <summary>Slab-sided armoured body with a ram plate and window slits.</summary>
    Armored,

    /// <summary>A tall panel van with a short nose.</summary>
    Van,

    /// <summary>A cab-over hauler with a heavy box behind.</summary>
    Hauler,
}

/// <summary>The rims of a truck's wheels.</summary>
public enum WheelStyle
{
    /// <summary>Six round spokes round a hub.</summary>
    Spoked,

    /// <summary>A deep solid dish with bolt heads.</summary>
    Dish,

    /// <summary>A flat rim with a ring of big bolts, the off-road look.</summary>
    Beadlock,
}

/// <summary>Extra lamps on a truck.</summary>
public enum LightStyle
{
    /// <summary>Headlights and tail lights only.</summary>
    Plain,

    /// <summary>A glowing bar across the roof.</summary>
    RoofBar,

    /// <summary>Four round spot pods on the roof.</summary>
    Pods,
}

/// <summary>Graphics painted on the body.</summary>
public enum DecalStyle
{
    None,

    /// <summary>Two racing stripes over hood, roof and bed.</summary>
    Stripes,

    /// <summary>Flames licking back along both flanks.</summary>
    Flames,

    /// <summary>A checkered band along both flanks.</summary>
    Checker,
}

/// <summary>How a truck of the line-up looks: all the choices the model builder reads.</summary>
public sealed record TruckLook
{
    public TruckBodyStyle Body { get; init; } = TruckBodyStyle.Pickup;

    /// <summary>Body colour, "#RRGGBB".</summary>
    public string Paint { get; init; } = "#F26B14";

    /// <summary>Colour of decals, bumpers' trim and rims, "#RRGGBB".</summary>
    public string Trim { get; init; } = "#F2F2F2";

    public WheelStyle Wheels { get; init; } = WheelStyle.Spoked;

    public bool RollCage { get; init; }

    public LightStyle Lights { get; init; } = LightStyle.RoofBar;

    public DecalStyle Decal { get; init; } = DecalStyle.None;
}
