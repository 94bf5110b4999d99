namespace Crashfield.Vehicles;

/// <summary>What a driver (a person or the computer) asks of a truck for one physics step.</summary>
/// <param name="Throttle">Accelerator pedal, 0..1.</param>
/// <param name="Brake">Brake pedal, 0..1; held while (nearly) standing it drives backwards.</param>
/// <param name="Steer">Steering, -1 (full left) .. 1 (full right).</param>
/// <param name="Handbrake">Locks the rear wheels and lets the rear slide.</param>
/// <param name="Reset">Asks to put the truck back on its wheels.</param>
public readonly record struct TruckInput(float Throttle, float Brake, float Steer, bool Handbrake = false, bool Reset = false)
{
    /// <summary>No pedals, wheel straight.</summary>
    public static TruckInput None => default;

    /// <summary>The same request with every value brought into its range.</summary>
    public TruckInput Clamped() =>
        new(Math.Clamp(Throttle, 0f, 1f), Math.Clamp(Brake, 0f, 1f), Math.Clamp(Steer, -1f, 1f), Handbrake, Reset);
}
