namespace Crashfield.Vehicles;

/// <summary>
/// The arcade layer over the tyre physics: the truck turns on the circle its speed allows (tight at
/// parking speed, wider but still tight when fast), its heading follows the wheel quickly and settles
/// without swinging on, its velocity bends with its heading instead of sliding wide, the handbrake swings
/// the tail round without killing the speed, and in the air the driver can turn the truck while it
/// levels itself to land on its wheels. All the corrections act at the centre of mass, so none of them
/// can roll the truck over.
/// </summary>
public sealed record ArcadeHandling
{
    /// <summary>Turning circle radius at full lock by speed: (km/h, metres), speeds rising.</summary>
    public ReadOnlyArray<(float Kmh, float Metres)> TurnRadius { get; init; } =
        new((0f, 4f), (20f, 4.5f), (40f, 7.5f), (60f, 11.5f), (90f, 19f), (130f, 30f));

    /// <summary>How fast the yaw rate follows the wanted one, 1/s; also how strongly a swing is damped.</summary>
    public float YawResponse { get; init; } = 9f;

    /// <summary>How fast sideways sliding of the body dies out on the ground, 1/s.</summary>
    public float SideGrip { get; init; } = 7f;

    /// <summary>Share of the sideways (cornering) acceleration that also slows the truck down.</summary>
    public float CorneringScrub { get; init; } = 0.04f;

    /// <summary>Turning radius with the handbrake pulled as a share of the normal one.</summary>
    public float HandbrakeRadiusShare { get; init; } = 0.45f;

    /// <summary>Sideways grip of the body while the handbrake is pulled, 1/s (low: the tail slides out).</summary>
    public float HandbrakeSideGrip { get; init; } = 0.6f;

    /// <summary>How fast tilt is taken out in flight, 1/s.</summary>
    public float AirLevelling { get; init; } = 3.5f;

    /// <summary>How fast the spin in flight follows the wanted one, 1/s.</summary>
    public float AirResponse { get; init; } = 5f;

    /// <summary>Spin about the vertical in flight at full steering, rad/s.</summary>
    public float AirYawRate { get; init; } = 1.6f;

    /// <summary>Least speed at which the heading is steered by speed rather than held, m/s.</summary>
    public const float MinSteerSpeed = 0.3f;

    public static ArcadeHandling MonsterTruck { get; } = new();

    /// <summary>Full-lock turning radius at <paramref name="speedKmh"/> (sign ignored), metres.</summary>
    public float RadiusAt(float speedKmh)
    {
        float kmh = Math.Abs(speedKmh);
        var table = TurnRadius;
        if (table.IsDefaultOrEmpty)
        {
            return 10f;
        }

        if (kmh <= table[0].Kmh)
        {
            return table[0].Metres;
        }

        for (int i = 1; i < table.Length; i++)
        {
            if (kmh <= table[i].Kmh)
            {
                var (k0, r0) = table[i - 1];
                var (k1, r1) = table[i];
                return r0 + ((r1 - r0) * (kmh - k0) / Math.Max(1e-3f, k1 - k0));
            }
        }

        return table[^1].Metres;
    }
}
