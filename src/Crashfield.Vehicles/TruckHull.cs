using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>
/// Proportions of a truck's solid body, relative to its wheels: a chassis box (frame, tub, fenders, hood and
/// bed rails), a cab box on the deck and a bumper at each end. <see cref="Fit"/> turns them into boxes for a given wheel layout, so a
/// truck with a wider track or a longer wheelbase gets a body to match. All lengths in metres; heights are
/// measured from the suspension mounts.
/// </summary>
public sealed record TruckHull
{
    /// <summary>How far the frame reaches below the suspension mounts.</summary>
    public float FrameDrop { get; init; } = 0.05f;

    /// <summary>Height of the painted tub's underside above the mounts.</summary>
    public float TubBottom { get; init; } = 0.45f;

    /// <summary>Height of the deck (top of the tub) above the mounts.</summary>
    public float DeckHeight { get; init; } = 0.95f;

    /// <summary>How far the painted tub's sides sit inside the wheel centres.</summary>
    public float TubInset { get; init; } = 0.225f;

    /// <summary>How far the body reaches beyond the wheel centres sideways: the outer edge of the fenders.</summary>
    public float SideReach { get; init; } = 0.49f;

    /// <summary>Height of the bed rails, hood and tailgate above the deck: the top of the chassis box.</summary>
    public float RailHeight { get; init; } = 0.32f;

    /// <summary>How far the tub reaches beyond each axle.</summary>
    public float Overhang { get; init; } = 0.75f;

    public float CabLength { get; init; } = 1.5f;

    /// <summary>Cab height over the deck, the roof and its light bar included.</summary>
    public float CabHeight { get; init; } = 0.97f;

    /// <summary>Where the cab's middle sits along the truck from the wheelbase's middle (negative is forward).</summary>
    public float CabOffset { get; init; } = -0.15f;

    /// <summary>How far the cab's sides sit inside the tub's.</summary>
    public float CabInset { get; init; } = 0.1f;

    /// <summary>Depth of a bumper along the truck.</summary>
    public float BumperDepth { get; init; } = 0.35f;

    public float BumperHeight { get; init; } = 0.3f;

    /// <summary>How far a bumper's middle sits beyond the end of the tub.</summary>
    public float BumperOffset { get; init; } = 0.1f;

    /// <summary>How far a bumper reaches past the tub's sides.</summary>
    public float BumperWidening { get; init; } = 0.1f;

    /// <summary>Height of a bumper's middle below the tub's underside.</summary>
    public float BumperDrop { get; init; } = 0.05f;

    /// <summary>Radius of each wheel ball as a share of the wheel radius.</summary>
    public float WheelBallShare { get; init; } = 1f;

    /// <summary>The stock monster truck's body.</summary>
    public static TruckHull MonsterTruck { get; } = new();

    /// <summary>The boxes of this body around the given wheels.</summary>
    public TruckHullBoxes Fit(ReadOnlyArray<WheelDesign> wheels, float wheelRadius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var wheel in wheels)
        {
            min = Vector3.Min(min, wheel.Mount);
            max = Vector3.Max(max, wheel.Mount);
        }

        if (wheels.IsDefaultOrEmpty)
        {
            min = max = Vector3.Zero;
        }

        float mount = max.Y;
        float middleX = (min.X + max.X) / 2f;
        float middleZ = (min.Z + max.Z) / 2f;
        float halfTrack = (max.X - min.X) / 2f;
        float tubHalfWidth = Math.Max(0.3f, halfTrack - TubInset);
        float halfWidth = Math.Max(tubHalfWidth, halfTrack + SideReach);
        float halfLength = ((max.Z - min.Z) / 2f) + Overhang;
        float deck = mount + DeckHeight;
        float tubBottom = mount + TubBottom;
        var chassis = HullBox.FromBounds(
            new Vector3(middleX - halfWidth, mount - FrameDrop, middleZ - halfLength),
            new Vector3(middleX + halfWidth, deck + RailHeight, middleZ + halfLength));
        var tub = HullBox.FromBounds(
            new Vector3(middleX - tubHalfWidth, tubBottom, middleZ - halfLength),
            new Vector3(middleX + tubHalfWidth, deck, middleZ + halfLength));
        var cab = new HullBox(new Vector3(middleX, deck + (CabHeight / 2f), middleZ + CabOffset),
            new Vector3(Math.Max(0.2f, (tubHalfWidth - CabInset) * 2f), CabHeight, CabLength));
        var bumperSize = new Vector3((tubHalfWidth + BumperWidening) * 2f, BumperHeight, BumperDepth);
        float bumperY = tubBottom - BumperDrop;
        var front = new HullBox(new Vector3(middleX, bumperY, middleZ - halfLength - BumperOffset), bumperSize);
        var rear = new HullBox(new Vector3(middleX, bumperY, middleZ + halfLength + BumperOffset), bumperSize);
        return new TruckHullBoxes(chassis, tub, cab, front, rear, wheelRadius * WheelBallShare);
    }
}
