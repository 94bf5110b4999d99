using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Vehicles;

/// <summary>
/// A knock this truck took: what it hit, where, how hard. Sounds, sparks, camera kicks and damage rules
/// read it from <see cref="TruckController.Impact"/>.
/// </summary>
/// <param name="Other">What the truck hit (the other truck's root for a truck).</param>
/// <param name="Point">World point of the contact.</param>
/// <param name="Normal">Unit normal from the other object into this truck.</param>
/// <param name="ClosingSpeed">Speed at which the two met along the normal, m/s.</param>
/// <param name="Strength">0..1: a scrape is near 0, a head-on hit at 70 km/h is 1.</param>
/// <param name="Rammed">True when the other body drove into this truck rather than this truck into it.</param>
public readonly record struct TruckImpact(GameObject Other, Vector3 Point, Vector3 Normal, float ClosingSpeed, float Strength, bool Rammed);
