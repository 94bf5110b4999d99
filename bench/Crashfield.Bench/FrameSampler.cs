using System.Diagnostics;
using Crashfield.Engine.Hosting;

namespace Crashfield.Bench;

/// <summary>Times headless frames one by one in steady state: median, 95th percentile and bytes allocated per frame.</summary>
internal static class FrameSampler
{
    /// <param name="afterFrame">Called after each timed frame (outside the timing), for counters that must not disturb it.</param>
    public static (double MedianMs, double P95Ms, double BytesPerFrame) Measure(HeadlessHost host, int frames, Action? afterFrame = null)
    {
        var s = Sample(host, frames, afterFrame);
        return (s.MedianMs, s.P95Ms, s.MeanBytes);
    }

    /// <summary>As <see cref="Measure"/>, with the allocations of the median frame beside the mean (which rare events such as a spawn raise).</summary>
    public static FrameSamples Sample(HeadlessHost host, int frames, Action? afterFrame = null)
    {
        var samples = new double[frames];
        var bytes = new long[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpuBefore = ThreadCpuClock.NowMs();
        for (int i = 0; i < frames; i++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            afterFrame?.Invoke();
        }

        double cpu = ThreadCpuClock.NowMs() - cpuBefore;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        Array.Sort(bytes);
        return new FrameSamples(samples[frames / 2], samples[frames * 95 / 100], allocated / (double)frames, bytes[frames / 2], cpu / frames);
    }
}

/// <summary>What <see cref="FrameSampler.Sample"/> measured; <paramref name="MeanCpuMs"/> includes the after-frame callbacks.</summary>
internal readonly record struct FrameSamples(double MedianMs, double P95Ms, double MeanBytes, long MedianBytes, double MeanCpuMs);
