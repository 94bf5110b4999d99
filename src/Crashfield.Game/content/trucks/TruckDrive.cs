namespace Crashfield.Game.Content.Trucks;

/// <summary>The physical values of a truck of the line-up, turned into a vehicle design by <see cref="TruckEntry.ToDesign"/>.</summary>
public sealed record TruckDrive
{
    /// <summary>Mass of the whole truck, kg.</summary>
    public float Mass { get; init; } = 2600f;

    /// <summary>Multiplies the stock V8's torque curve.</summary>
    public float EnginePower { get; init; } = 1f;

    /// <summary>Speed at the redline in top gear, km/h (the gearing is chosen for it).</summary>
    public float TopSpeedKmh { get; init; } = 110f;

    /// <summary>Peak tyre friction coefficient.</summary>
    public float Grip { get; init; } = 1.15f;

    /// <summary>Half the distance between left and right wheels, metres.</summary>
    public float HalfTrack { get; init; } = 1.25f;

    /// <summary>Half the distance between front and rear axles, metres.</summary>
    public float HalfWheelbase { get; init; } = 1.5f;

    public float WheelRadius { get; init; } = 0.75f;
}
