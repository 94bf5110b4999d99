/*
 * Pins CountText.Of to plain decimal text without group separators, and to handing back one shared
 * string for a small count.
 */
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public class CountTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(-3, "-3")]
    public void ShowsTheCountInDecimal(int value, string expected) => Assert.Equal(expected, CountText.Of(value));

    [Fact]
    public void ASmallCountIsTheSameTextEveryTime_SoCountersDoNotAllocate()
    {
        // This first call may build the text, so it stays outside the measured span.
        CountText.Of(42);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = CountText.Of(42);
        var second = CountText.Of(42);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Same(first, second);
    }
}
