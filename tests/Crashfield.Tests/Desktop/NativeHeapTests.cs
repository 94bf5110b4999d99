using Crashfield.Desktop.Rendering;

namespace Crashfield.Tests.Desktop;

/// <summary>When the C heap is trimmed: only after the resident size has grown since the last trim.</summary>
public sealed class NativeHeapTests
{
    private const long MiB = 1 << 20;

    [Theory]
    [InlineData(100, 100, false, 100)] // no growth
    [InlineData(100, 101, false, 100)] // some growth, not enough yet
    [InlineData(100, 102, true, 100)] // grown by the threshold: trim
    [InlineData(100, 90, false, 90)] // shrunk: growth counts from the lower size
    public void ShouldTrim_OnlyAfterGrowthSinceTheLastTrim(long baselineMiB, long residentMiB, bool trims, long baselineAfterMiB)
    {
        long baseline = baselineMiB * MiB;

        Assert.Equal(trims, NativeHeap.ShouldTrim(residentMiB * MiB, ref baseline));
        Assert.Equal(baselineAfterMiB * MiB, baseline);
    }
}
