namespace Crashfield.Vehicles;

/// <summary>Something that drives a truck: the player's input mapping or the computer driver.</summary>
public interface ITruckInputSource
{
    /// <summary>The request for the coming physics step. Called once per step, from FixedUpdate.</summary>
    TruckInput ReadInput();
}
