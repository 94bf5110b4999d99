using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Models;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Trucks;

/// <summary>One truck of the line-up as the data file describes it: name, price, health, how it drives, what it carries, how it looks.</summary>
public sealed record TruckEntry
{
    public required string Name { get; init; }

    /// <summary>Coins to unlock it; truck 0 is free.</summary>
    public required int Price { get; init; }

    /// <summary>Full health of the truck in a fight.</summary>
    public required float Health { get; init; }

    public required TruckDrive Drive { get; init; }

    public TruckWeaponSet Weapons { get; init; } = new();

    public required TruckLook Look { get; init; }

    /// <summary>The body colour (orange when the file's value cannot be read; the validator reports that).</summary>
    public Color PaintColor => Color.TryParseHex(Look.Paint, out var c) ? c : new Color(0.95f, 0.42f, 0.08f);

    /// <summary>The trim colour (white when the file's value cannot be read).</summary>
    public Color TrimColor => Color.TryParseHex(Look.Trim, out var c) ? c : Color.White;

    public TruckStats Stats => TruckStats.Of(this);

    /// <summary>
    /// The vehicle design this truck drives with: the stock monster truck with this truck's mass,
    /// wheel layout, tyres and engine, geared so that the redline in top gear is its top speed, and
    /// springs, dampers, anti-roll bars and brakes scaled with its mass so every truck rides alike.
    /// </summary>
    public TruckDesign ToDesign()
    {
        var stock = TruckDesign.MonsterTruck;
        var drive = Drive;
        float load = drive.Mass / stock.Mass;
        float topRatio = stock.GearRatios[^1];
        float wheelTurnsPerSecond = drive.TopSpeedKmh / 3.6f / (MathF.Tau * drive.WheelRadius);
        float finalDrive = stock.RedlineRpm / 60f / (wheelTurnsPerSecond * topRatio);
        var spring = stock.Suspension;
        return stock with
        {
            Mass = drive.Mass,
            WheelRadius = drive.WheelRadius,
            Wheels = TruckDesign.FourWheels(drive.HalfTrack, drive.HalfWheelbase, stock.Wheels[0].Mount.Y),
            Suspension = spring with
            {
                Stiffness = spring.Stiffness * load,
                BumpDamping = spring.BumpDamping * load,
                ReboundDamping = spring.ReboundDamping * load,
            },
            AntiRoll = new AntiRollBar(stock.AntiRoll.Stiffness * load),
            Tyre = stock.Tyre with { Friction = drive.Grip },
            BrakeForce = stock.BrakeForce * load,
            HandbrakeForce = stock.HandbrakeForce * load,
            TorqueCurve = ScaledV8(drive.EnginePower),
            FinalDrive = finalDrive,
            Hull = BodyHulls.For(Look.Body, drive.HalfWheelbase),
        };
    }

    /// <summary>The speed the gearing allows at the redline in top gear, km/h.</summary>
    public static float GearedTopSpeedKmh(TruckDesign design) =>
        design.RedlineRpm / 60f / (design.GearRatios[^1] * design.FinalDrive) * MathF.Tau * design.WheelRadius * 3.6f;

    private static readonly ReadOnlyArray<(float Rpm, float Torque)> V8 =
        new((800f, 320f), (2000f, 430f), (4000f, 480f), (5500f, 430f), (6500f, 340f));

    private static TorqueCurve ScaledV8(float power)
    {
        var points = new (float Rpm, float TorqueNm)[V8.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = (V8[i].Rpm, V8[i].Torque * power);
        }

        return new TorqueCurve(points);
    }
}
