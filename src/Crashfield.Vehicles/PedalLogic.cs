namespace Crashfield.Vehicles;

/// <summary>
/// Two-pedal automatic: the brake pedal held at (near) standstill selects reverse, the accelerator
/// held at (near) standstill selects forward. In reverse the brake pedal drives and the accelerator brakes.
/// </summary>
public static class PedalLogic
{
    /// <summary>Forward speed (m/s) under which the pedals may change the direction of travel.</summary>
    public const float DirectionChangeSpeed = 1.5f;

    /// <summary>Pedal travel that counts as pressed.</summary>
    public const float Pressed = 0.1f;

    /// <summary>Whether the gearbox should be in reverse after this step.</summary>
    /// <param name="inReverse">Whether reverse is selected now.</param>
    /// <param name="forwardSpeed">Speed along the truck's forward axis, m/s (negative backwards).</param>
    public static bool WantsReverse(bool inReverse, float throttle, float brake, float forwardSpeed)
    {
        if (inReverse)
        {
            return !(throttle > Pressed && brake <= Pressed && forwardSpeed > -DirectionChangeSpeed);
        }

        return brake > Pressed && throttle <= Pressed && forwardSpeed < DirectionChangeSpeed;
    }

    /// <summary>Engine demand (0..1) and service brake (0..1) from the pedals in the selected direction.</summary>
    public static (float Drive, float Brake) Map(bool inReverse, float throttle, float brake) =>
        inReverse ? (brake, throttle) : (throttle, brake);
}
