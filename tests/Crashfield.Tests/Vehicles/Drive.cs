using System.Numerics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

/// <summary>A test driver's hands and eyes: holding a speed, and reading headings, slides and circles.</summary>
internal static class Drive
{
    /// <summary>Throttle or brake towards <paramref name="kmh"/> while steering, for <paramref name="seconds"/>.</summary>
    public static void HoldSpeed(TruckScene scene, TruckController truck, float kmh, float steer, float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / TruckScene.Step));
        for (int i = 0; i < frames; i++)
        {
            float speed = truck.SpeedKmh;
            truck.Input = new TruckInput(speed < kmh ? 1f : 0f, speed > kmh + 4f ? 0.3f : 0f, steer);
            scene.Run(1);
        }
    }

    /// <summary>
    /// Radius of the path over <paramref name="seconds"/> (distance over the turn of the velocity), holding
    /// <paramref name="kmh"/> if given (else the input stays as set), and the mean speed.
    /// </summary>
    public static (float Radius, float Kmh) MeasureCircle(TruckScene scene, TruckController truck, float? kmh, float steer, float seconds)
    {
        int frames = (int)MathF.Round(seconds / TruckScene.Step);
        float distance = 0f;
        float turned = 0f;
        float previous = VelocityHeading(truck);
        var last = truck.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            if (kmh is float hold)
            {
                HoldSpeed(scene, truck, hold, steer, TruckScene.Step);
            }
            else
            {
                scene.Run(1);
            }

            var here = truck.Transform.Position;
            distance += (here - last).Length();
            last = here;
            float heading = VelocityHeading(truck);
            turned += AngleDelta(previous, heading);
            previous = heading;
        }

        float radians = MathF.Abs(turned) * MathF.PI / 180f;
        return (radians > 1e-3f ? distance / radians : float.PositiveInfinity, distance / seconds * 3.6f);
    }

    /// <summary>Heading of the truck's nose about world up, degrees.</summary>
    public static float HeadingDegrees(TruckController truck) => ChaseCameraRig.HeadingOf(truck.Transform.Forward, 0f);

    /// <summary>Heading of the truck's motion about world up, degrees.</summary>
    public static float VelocityHeading(TruckController truck) => ChaseCameraRig.HeadingOf(truck.Body!.Velocity, HeadingDegrees(truck));

    /// <summary>Angle between where the nose points and where the truck goes, degrees.</summary>
    public static float SlideDegrees(TruckController truck)
    {
        var v = truck.Body!.Velocity;
        return v.Length() < 1f ? 0f : MathF.Abs(AngleDelta(HeadingDegrees(truck), VelocityHeading(truck)));
    }

    /// <summary>Angle between the truck's up axis and world up, degrees.</summary>
    public static float TiltDegrees(TruckController truck) => MathF.Acos(Math.Clamp(TruckScene.UpDot(truck), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Nose above the horizon, degrees.</summary>
    public static float PitchDegrees(TruckController truck) => MathF.Asin(Math.Clamp(truck.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, degrees.</summary>
    public static float AngleDelta(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
