using System.Diagnostics;
using Crashfield.Engine.Hosting;

namespace Crashfield.Bench;

/// <summary>Times headless frames one by one in steady state: median, 95th percentile and bytes allocated per frame.</summary>
internal static class FrameSampler
{
    /// <param name="afterFrame">Called after each timed frame (outside the timing), for counters that must not disturb it.</param>
    public static (double MedianMs, double P95Ms, double BytesPerFrame) Measure(HeadlessHost host, int frames, Action? afterFrame = null)
    {
        var samples = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            afterFrame?.Invoke();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return (samples[frames / 2], samples[frames * 95 / 100], allocated / (double)frames);
    }
}
