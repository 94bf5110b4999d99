namespace Crashfield.Vehicles;

/// <summary>
/// The solid parts of a truck, fitted to its wheel layout (see <see cref="TruckHull.Fit"/>). These are the
/// truck's colliders, and the drawn body is built inside them, so what a player sees is what collides.
/// </summary>
/// <param name="Chassis">From the bottom of the frame up to the top of the bed rails, out to the fenders' edges.</param>
/// <param name="Tub">The painted tub inside the chassis box, from its underside up to the deck (drawing only).</param>
/// <param name="Cab">Cab with the roof (and whatever sits on the roof) on top of the deck.</param>
/// <param name="FrontBumper">Bumper across the nose.</param>
/// <param name="RearBumper">Bumper across the tail.</param>
/// <param name="WheelBallRadius">Radius of the ball at each suspension mount that keeps the tyres out of walls.</param>
public readonly record struct TruckHullBoxes(HullBox Chassis, HullBox Tub, HullBox Cab, HullBox FrontBumper, HullBox RearBumper,
    float WheelBallRadius)
{
    /// <summary>Height of the deck (the top of the tub), where the cab and the bed stand.</summary>
    public float Deck => Tub.Top;

    /// <summary>Height of the roof: the highest solid point of the truck.</summary>
    public float Roof => Cab.Top;
}
