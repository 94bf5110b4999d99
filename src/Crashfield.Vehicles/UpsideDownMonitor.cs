namespace Crashfield.Vehicles;

/// <summary>
/// Decides when a truck that lies on its side or roof should be put back on its wheels: after it has
/// been tipped over and nearly still for <see cref="Delay"/> seconds without a break.
/// </summary>
public sealed class UpsideDownMonitor
{
    /// <param name="delay">Seconds a truck must stay tipped over before it is reset.</param>
    /// <param name="tippedUpDot">A truck whose up axis has at most this dot product with world up counts as tipped over.</param>
    /// <param name="stillSpeed">Speed (m/s) below which a tipped truck counts as lying still.</param>
    public UpsideDownMonitor(float delay, float tippedUpDot, float stillSpeed)
    {
        Delay = delay;
        TippedUpDot = tippedUpDot;
        StillSpeed = stillSpeed;
    }

    public float Delay { get; }

    public float TippedUpDot { get; }

    public float StillSpeed { get; }

    /// <summary>Seconds the truck has lain tipped over so far.</summary>
    public float TippedTime { get; private set; }

    /// <summary>Counts tipped-over time; true once when the reset is due (the count then starts again).</summary>
    /// <param name="dt">Seconds since the last call.</param>
    /// <param name="upDot">Dot product of the truck's up axis with world up.</param>
    /// <param name="speed">Speed of the truck, m/s.</param>
    public bool Update(float dt, float upDot, float speed)
    {
        if (upDot > TippedUpDot || speed > StillSpeed)
        {
            TippedTime = 0f;
            return false;
        }

        TippedTime += dt;
        // Slack for the drift of summed fixed steps.
        if (TippedTime < Delay - 1e-4f)
        {
            return false;
        }

        TippedTime = 0f;
        return true;
    }

    public void Clear() => TippedTime = 0f;
}
