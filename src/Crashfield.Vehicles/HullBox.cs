using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>An axis-aligned box in the truck's local frame (origin at the centre of mass, forward -Z), metres.</summary>
/// <param name="Center">Centre of the box.</param>
/// <param name="Size">Full extents along X, Y and Z.</param>
public readonly record struct HullBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - (Size / 2f);

    public Vector3 Max => Center + (Size / 2f);

    /// <summary>Height of the top face.</summary>
    public float Top => Center.Y + (Size.Y / 2f);

    /// <summary>Height of the bottom face.</summary>
    public float Bottom => Center.Y - (Size.Y / 2f);

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static HullBox FromBounds(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
}
