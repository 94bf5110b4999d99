namespace Crashfield.Vehicles;

/// <summary>
/// Couples the two wheels of an axle: the more compressed side is pushed up and the other side pulled
/// down by the same force, which fights body roll without changing the total load.
/// </summary>
/// <param name="Stiffness">N per metre of compression difference.</param>
public readonly record struct AntiRollBar(float Stiffness)
{
    /// <summary>
    /// Extra upward force on the left wheel's mount, N; the right mount gets the negative of it.
    /// </summary>
    public float LeftForce(float leftCompression, float rightCompression) =>
        Stiffness * (leftCompression - rightCompression);
}
