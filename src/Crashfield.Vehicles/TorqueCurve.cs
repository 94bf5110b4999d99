namespace Crashfield.Vehicles;

/// <summary>
/// Engine torque (N·m at the flywheel) over engine speed (rpm), linear between the given points and
/// flat beyond the first and last point.
/// </summary>
public sealed class TorqueCurve
{
    private readonly float[] _rpm;
    private readonly float[] _torque;

    /// <param name="points">At least two points with strictly rising rpm.</param>
    public TorqueCurve(params (float Rpm, float TorqueNm)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2)
        {
            throw new ArgumentException("A torque curve needs at least two points.", nameof(points));
        }

        _rpm = new float[points.Length];
        _torque = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Rpm <= points[i - 1].Rpm)
            {
                throw new ArgumentException("Torque curve points must have strictly rising rpm.", nameof(points));
            }

            _rpm[i] = points[i].Rpm;
            _torque[i] = points[i].TorqueNm;
            if (_torque[i] > PeakTorque)
            {
                PeakTorque = _torque[i];
                PeakTorqueRpm = _rpm[i];
            }
        }
    }

    /// <summary>A big-block V8 of a monster truck: fat low-end torque, peak at 4000 rpm.</summary>
    public static TorqueCurve MonsterTruckV8 { get; } =
        new((800, 320), (2000, 430), (4000, 480), (5500, 430), (6500, 340));

    /// <summary>Largest torque of the curve, N·m.</summary>
    public float PeakTorque { get; }

    /// <summary>Engine speed at which <see cref="PeakTorque"/> is reached, rpm.</summary>
    public float PeakTorqueRpm { get; }

    /// <summary>Torque in N·m at <paramref name="rpm"/>.</summary>
    public float Evaluate(float rpm)
    {
        if (rpm <= _rpm[0])
        {
            return _torque[0];
        }

        int last = _rpm.Length - 1;
        if (rpm >= _rpm[last])
        {
            return _torque[last];
        }

        int upper = 1;
        while (_rpm[upper] < rpm)
        {
            upper++;
        }

        float t = (rpm - _rpm[upper - 1]) / (_rpm[upper] - _rpm[upper - 1]);
        return _torque[upper - 1] + ((_torque[upper] - _torque[upper - 1]) * t);
    }
}
